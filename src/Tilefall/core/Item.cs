using System.Collections;
using Tilefall.Engine;

namespace Tilefall;

/// <summary>A piece on a cell: its colour, its kind and how it shows them.</summary>
public partial class Item : Behaviour, IAnimationEventReceiver
{
    /// <summary>
    /// Stored in COLOR in place of a palette index. The range checks before each picture lookup
    /// skip such values as long as the lists stay shorter.
    /// </summary>
    public const int BombColor = 555;
    public const int IngredientColor = 1000;

    public Sprite?[] items = Array.Empty<Sprite?>();
    public string[] templates = Array.Empty<string>();
    public List<StripedItem> stripedItems = new();
    public Sprite?[] packageItems = Array.Empty<Sprite?>();
    public Sprite?[] bombItems = Array.Empty<Sprite?>();
    public SpriteRenderer sprRenderer = null!;
    public Square square = null!;
    public bool dragThis;
    public Vector3 mousePos;
    public Vector3 deltaPos;
    public Vector3 switchDirection;
    public Square? neighborSquare;
    public Item? switchItem;
    public bool falling;
    /// <summary>
    /// The kind waiting to be applied; Start and ChangeTypeCor copy it to currentType and set it
    /// back to NONE.
    /// </summary>
    ItemsTypes nextType = ItemsTypes.NONE;
    public ItemsTypes currentType = ItemsTypes.NONE;
    /// <summary>
    /// Must be written together with currentType: when the two differ, Update takes this one as the
    /// kind wanted and starts a change to it.
    /// </summary>
    public ItemsTypes debugType = ItemsTypes.NONE;
    int COLOR;
    public Animator? anim;
    public bool destroying;
    public bool animationFinished;
    public bool appeared;
    public bool justCreatedItem;
    public float xScale;
    public float yScale;

    sealed class Shared { public int Serial; }
    static readonly WorldLocal<Shared> Local = new();
    bool firstFallStarted;

    static LevelManager LM => LevelManager.THIS;

    /// <summary>
    /// Setting this changes only the number and marks it as chosen; SetColor also changes the
    /// picture.
    /// </summary>
    public int color
    {
        get => COLOR;
        set { COLOR = value; colourChosen = true; }
    }

    /// <summary>
    /// False until the piece has a colour. A new piece's neighbours created in the same frame have not
    /// chosen yet; reading their default colour 0 as a real one would keep colour 0 off the board.
    /// </summary>
    bool colourChosen;

    public ItemsTypes NextType
    {
        get => nextType;
        set => nextType = value;
    }

    // The board this piece counted itself on, so it leaves the same one.
    LevelManager? _board;

    protected override void Awake()
    {
        _board = LevelManager.THIS;
        _board?.AddPiece(this);
    }

    protected override void OnDestroy() => _board?.RemovePiece(this);

    protected override void Start()
    {
        gameObject.name = "item " + (++Local.Value.Serial).ToString(System.Globalization.CultureInfo.InvariantCulture);
        falling = true;
        GenColor(-1, false);
        if (nextType != ItemsTypes.NONE)
        {
            currentType = debugType = nextType;
            nextType = ItemsTypes.NONE;
            transform.position = square.transform.position;
            falling = false;
            // No appearing show for a piece the level starts with: it is simply there.
            if (placedByLevel) SetAppeared();
        }
        else if (LM.limitType == LIMIT.TIME && Rand.Range(0, 28) == 1)
        {
            var marker = GameObject.Instantiate(Templates.FiveSec, null, transform);
            marker.name = "5sec";
            marker.transform.localPosition = Vector3.Zero;
            marker.transform.localScale = new Vector3(2, 2, 2);
        }
        xScale = transform.localScale.X;
        yScale = transform.localScale.Y;
    }

    public void GenColor(int exceptColor = -1, bool onlyNONEType = false)
    {
        var lm = LM;
        int col = square.col, row = square.row;
        int? left = null, right = null, below = null;
        // The scene's own neighbours, not a snapshot: a neighbour made in the same frame has no colour yet.
        if (lm.GetSquare(col - 1, row) is { } l && RefillColours.LooksLeft(col, l.type) && l.item is { colourChosen: true }) left = l.item.color;
        if (lm.GetSquare(col + 1, row) is { } r && RefillColours.LooksRight(col, lm.maxCols, r.type) && r.item is { colourChosen: true }) right = r.item.color;
        if (lm.GetSquare(col, row + 1) is { } b && RefillColours.LooksBelow(b.type) && b.item is { colourChosen: true }) below = b.item.color;
        TakeColour(RefillColours.Choose(lm.colorLimit, exceptColor, left, right, below, GameRandom.Instance), onlyNONEType);
    }

    /// <summary>
    /// Shows a chosen colour, or the kind the piece is to take; a plain piece may come as one of the level's
    /// ingredients instead. True if it became an ingredient.
    /// </summary>
    public bool TakeColour(int chosen, bool onlyNONEType)
    {
        var lm = LM;
        int row = square.row;
        bool becameIngredient = false;
        if (chosen >= 0 && chosen < items.Length) sprRenderer.sprite = items[chosen];

        switch (nextType)
        {
            case ItemsTypes.VERTICAL_STRIPPED:
            case ItemsTypes.HORIZONTAL_STRIPPED:
            case ItemsTypes.PACKAGE:
            case ItemsTypes.BOMB:
                // A special piece the level places without a colour takes the one drawn, as any new piece does.
                if (placedByLevel && !colourChosen)
                {
                    COLOR = chosen;
                    colourChosen = true;
                }
                ShowKind(nextType);
                break;
            default:
                foreach (var goal in lm.targetObject)
                {
                    if (goal.type != Target.INGREDIENT) continue;
                    // Never next to its exit, where it would leave after a move or none.
                    if (Rand.Range(0, lm.Limit) == 0 && lm.levelDefinition.IngredientMayStart(square.col, row) && !onlyNONEType &&
                        goal.GetCount() >= 1 && IngredientsOnBoard(goal) < goal.targetCount)
                    {
                        COLOR = IngredientColor;
                        currentType = ItemsTypes.INGREDIENT;
                        debugType = ItemsTypes.INGREDIENT;
                        sprRenderer.sprite = goal.icon;
                        gameObject.name = "ingredient_" + COLOR.ToString(System.Globalization.CultureInfo.InvariantCulture);
                        becameIngredient = true;
                    }
                }
                if (!becameIngredient) COLOR = chosen;
                colourChosen = true;
                // Only the first colour starts the fall: recolouring a piece in flight must not start a second one.
                if (!firstFallStarted)
                {
                    firstFallStarted = true;
                    StartCoroutine(FallingCor(square, true));
                }
                break;
        }

        if (templates.Length > 0)
        {
            sprRenderer.enabled = false;
            foreach (var child in transform.Children.ToArray())
                if (child.gameObject.name != "Sprite") EngineObject.Destroy(child.gameObject);
            if (COLOR >= 0 && COLOR < templates.Length)
                GameObject.Instantiate(templates[COLOR], null, transform).transform.localPosition = Vector3.Zero;
        }
        return becameIngredient;
    }

    bool placedByLevel;

    /// <summary>
    /// Makes a piece that has not started yet one the level text places: it starts as this kind, with this colour
    /// (a colour bomb has its own), or with a colour drawn as any new piece draws one when <paramref name="colour"/> is -1.
    /// </summary>
    internal void PlaceAtStart(ItemsTypes kind, int colour)
    {
        nextType = kind;
        placedByLevel = true;
        if (kind == ItemsTypes.BOMB) color = BombColor;
        else if (colour >= 0) color = colour;
    }

    static int IngredientsOnBoard(TargetObject goal)
    {
        // Pieces are matched to the goal by sprite name, which keeps goals with different icons
        // apart although their pieces share one colour number.
        int n = 0;
        foreach (var it in LM.GetItems())
            if (it != null && it.currentType == ItemsTypes.INGREDIENT && it.sprRenderer.sprite != null &&
                it.sprRenderer.sprite.Name == goal.icon?.Name)
                n++;
        return n;
    }

    /// <summary>Shows the picture of a kind for the current colour.</summary>
    void ShowKind(ItemsTypes kind)
    {
        // A colour outside the list or an unset picture gives null, and the piece keeps what it
        // shows now. The bomb has one picture for every colour.
        Sprite? s = kind switch
        {
            ItemsTypes.VERTICAL_STRIPPED => COLOR >= 0 && COLOR < stripedItems.Count ? stripedItems[COLOR].vertical : null,
            ItemsTypes.HORIZONTAL_STRIPPED => COLOR >= 0 && COLOR < stripedItems.Count ? stripedItems[COLOR].horizontal : null,
            ItemsTypes.PACKAGE => COLOR >= 0 && COLOR < packageItems.Length ? packageItems[COLOR] : null,
            ItemsTypes.BOMB => bombItems.Length > 0 ? bombItems[0] : null,
            _ => null,
        };
        if (s != null) sprRenderer.sprite = s;
    }

    /// <summary>Sets the kind at once, with its picture (board set-ups, developer tools).</summary>
    public void SetKindImmediately(ItemsTypes kind)
    {
        // Writing both keeps Update from seeing a difference and starting an animated change.
        currentType = debugType = kind;
        // Also ends a ChangeTypeCor that is still waiting: it finds NONE when it resumes and
        // stops.
        nextType = ItemsTypes.NONE;
        if (kind == ItemsTypes.BOMB) COLOR = BombColor;
        if (kind == ItemsTypes.NONE) SetColor(COLOR);
        else ShowKind(kind);
    }

    public void SetColor(int col)
    {
        COLOR = col;
        colourChosen = true;
        if (col >= 0 && col < items.Length) sprRenderer.sprite = items[col];
    }

    /// <summary>
    /// NextType must be set before the call. The change is complete only when the coroutine has
    /// passed its wait, not on return.
    /// </summary>
    public void ChangeType()
    {
        if (IsDestroyed || IsDestroying) return;
        StartCoroutine(ChangeTypeCor());
    }

    IEnumerator ChangeTypeCor()
    {
        var sounds = SoundBase.Instance;
        switch (NextType)
        {
            case ItemsTypes.HORIZONTAL_STRIPPED:
            case ItemsTypes.VERTICAL_STRIPPED:
                anim?.SetTrigger("appear");
                sounds?.PlayOneShot(sounds.appearStipedColorBomb);
                break;
            case ItemsTypes.PACKAGE:
                anim?.SetTrigger("appear");
                sounds?.PlayOneShot(sounds.appearPackage);
                break;
            case ItemsTypes.BOMB:
                anim?.SetTrigger("appear");
                sounds?.PlayOneShot(sounds.appearStipedColorBomb);
                // Set before the wait, so the piece stops counting as its old colour while
                // currentType still holds the old kind.
                COLOR = BombColor;
                break;
        }
        while (!appeared) yield return WaitForFixedUpdate.Instance;
        // Several runs can wait at once, since Update asks again on each frame while the kinds
        // differ. The first to resume applies the kind and clears NextType; the others end here.
        if (NextType == ItemsTypes.NONE) yield break;
        if (NextType != ItemsTypes.INGREDIENT) ShowKind(NextType);
        currentType = debugType = NextType;
        NextType = ItemsTypes.NONE;
    }

    /// <summary>
    /// Releases any ChangeTypeCor waiting on appeared and starts the idle motion.
    /// </summary>
    public void SetAppeared()
    {
        appeared = true;
        StartIdleAnim();
        if (currentType == ItemsTypes.PACKAGE) anim?.SetBool("package_idle", true);
    }

    public void OnAnimationEvent(string name)
    {
        if (name == "SetAppeared") SetAppeared();
        else OnOtherAnimationEvent(name);
    }

    partial void OnOtherAnimationEvent(string name);

    Routine? _idle;

    public void StartIdleAnim()
    {
        if (_idle is { IsDone: false }) return; // one idle motion per piece
        _idle = StartCoroutine(AnimIdleStart());
    }

    IEnumerator AnimIdleStart()
    {
        // The width swings between its current value and 0.05 less while the height moves the
        // opposite way: from 1 by 1 to about 0.95 by 1.05 and back. At a speed of 0.05 one half
        // swing takes about a second.
        float lower = xScale - 0.05f;
        float upper = xScale;
        float speed = Rand.Range(0.02f, 0.07f);
        bool shrinking = true;
        // Has no end of its own; it runs until the coroutine is stopped.
        while (true)
        {
            yield return WaitForFixedUpdate.Instance;
            float dt = Time.fixedDeltaTime;
            if (shrinking)
            {
                if (xScale > lower) { xScale -= dt * speed; yScale += dt * speed; }
                else shrinking = false;
            }
            else
            {
                if (xScale < upper) { xScale += dt * speed; yScale -= dt * speed; }
                else shrinking = true;
            }
            transform.localScale = new Vector3(xScale, yScale, 1);
        }
    }

    protected override void Update()
    {
        // Ingredients are left out, so a different debugType does not change them.
        if (currentType != ItemsTypes.INGREDIENT && currentType != debugType)
        {
            NextType = debugType;
            ChangeType();
        }
        UpdateDrag();
        FadeAboveBoard();
    }

    bool _aboveBoard;
    // What the last look saw, for passing over a piece that stays below the top while nothing moves.
    long _fadeLookedAt = -1;
    LevelManager? _fadeBoard;
    Transform? _fadeField;
    float _fadeFirstY, _fadeHeight;

    /// <summary>Refill pieces drop in from above the board: they fade in as they cross its top edge.</summary>
    void FadeAboveBoard()
    {
        if (destroying || sprRenderer == null || LM == null) return;
        var lm = LM;
        var field = lm.GameField.transform;
        // Below the top, faded in, and neither the piece nor the board has moved since: nothing to do.
        if (!_aboveBoard && _fadeLookedAt >= 0 && ReferenceEquals(lm, _fadeBoard) && ReferenceEquals(field, _fadeField) && lm.firstSquarePosition.Y == _fadeFirstY
            && lm.squareHeight == _fadeHeight && !transform.ChangedSince(_fadeLookedAt) && !field.ChangedSince(_fadeLookedAt))
            return;
        // Records what the skip test above compares. Any new value that goes into top must be
        // stored here and tested there too, or a resting piece would keep an outdated fade.
        _fadeLookedAt = Transform.ChangeTick;
        _fadeBoard = lm;
        _fadeField = field;
        _fadeFirstY = lm.firstSquarePosition.Y;
        _fadeHeight = lm.squareHeight;
        // World height of the top row's upper edge: with the field at 0, the first square at 4 and
        // a cell height of 1.2, it is 4.6.
        var top = LM.GameField.transform.position.Y + LM.firstSquarePosition.Y + LM.squareHeight / 2;
        float over = transform.position.Y - top;
        if (over > 0)
        {
            // Fades over half a cell: at height 1.2, a piece 0.3 above the edge has alpha 0.5, and
            // from 0.6 on it is invisible.
            sprRenderer.color = sprRenderer.color.WithAlpha(Math.Clamp(1 - over / (LM.squareHeight / 2), 0f, 1f));
            _aboveBoard = true;
        }
        else if (_aboveBoard)
        {
            // Restores full alpha once, on the first look after the piece has come down; clearing
            // the flag lets later frames take the early return.
            sprRenderer.color = sprRenderer.color.WithAlpha(1);
            _aboveBoard = false;
        }
    }

    /// <summary>The drag handling of the swap; runs after the kind synchronisation.</summary>
    partial void UpdateDrag();

    /// <summary>
    /// Null when the cell lies off the board, is missing or holds no piece; rows count downwards,
    /// so the one above is row - 1.
    /// </summary>
    public Item? GetLeftItem() => LM.GetSquare(square.col - 1, square.row)?.item;
    public Item? GetTopItem() => LM.GetSquare(square.col, square.row - 1)?.item;

    /// <summary>The pointer's position in world units.</summary>
    public Vector3 GetMousePosition()
    {
        var cam = Camera.main;
        // Without a main camera the result is the world origin, which callers cannot tell from a
        // real position there.
        return cam == null ? Vector3.Zero : cam.ScreenToWorldPoint(Input.mousePosition);
    }

    /// <summary>
    /// square starts out null despite its type, hence the null checks: a piece can be printed
    /// before it is placed.
    /// </summary>
    public override string ToString() => $"Item({currentType} c{COLOR} at {square?.col},{square?.row})";
}
