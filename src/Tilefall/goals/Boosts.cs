using Tilefall.Engine;

namespace Tilefall;

/// <summary>The boosts; the names are also the profile keys of their stock.</summary>
public enum BoostType
{
    ExtraMoves = 0,
    Packages = 1,
    Stripes = 2,
    ExtraTime = 3,
    Bomb = 4,
    Colorful_bomb = 5,
    Hand = 6,
    Random_color = 7,
    None = 8,
}

/// <summary>
/// One boost icon of the pre-level menu or the in-level bar: shows the stock, opens the shop when it is empty,
/// ticks a pre-level boost, arms an in-level one.
/// </summary>
public class BoostIcon : Behaviour
{
    public BoostType type = BoostType.None;
    public bool check;
    public UIText? boostCount;

    /// <summary>Stands for "no boost armed" where no placeholder icon exists in the scene.</summary>
    public static readonly BoostIcon Empty = new();

    static LevelManager LM => LevelManager.THIS;

    GameObject? Child(string path) => transform.Find(path)?.gameObject;

    int _shownStock = int.MinValue;
    string? _shownText;

    protected override void Update()
    {
        if (boostCount == null) return;
        ShowStock();
        if (!check) ShowPlus(BoostCount() < 1);
        Child("Armed")?.SetActive(LM != null && LM.ActivatedBoost == this);
    }

    void ShowStock()
    {
        if (boostCount == null) return;
        int stock = InitScript.BoostStock(type);
        // Only a changed stock makes a new text.
        if (stock != _shownStock || !ReferenceEquals(boostCount.text, _shownText))
        {
            var text = stock.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (boostCount.text != text) boostCount.text = text;
            _shownStock = stock;
            _shownText = boostCount.text;
        }
    }

    /// <summary>
    /// A pack was bought from the shop this icon opened: the boost is ticked (before a level) or armed (in one) at
    /// once, as the tap that found the stock empty meant.
    /// </summary>
    public void Bought()
    {
        ShowStock();
        if (BoostCount() >= 1) ActivateBoost();
    }

    /// <summary>The icon's tap.</summary>
    public void ActivateBoost()
    {
        var lm = LM;
        if (lm.ActivatedBoost == this)
        {
            UnCheckBoost();
            return;
        }
        if (check && IsPreLevel(type))
        {
            SetCounter(lm, 0);
            UnCheck();
            return;
        }
        if (IsLocked() || check) return;
        if (lm.gameStatus != GameState.Map && lm.gameStatus != GameState.Playing) return;
        if (BoostCount() < 1)
        {
            OpenBoostShop(type);
            return;
        }
        if (!IsPreLevel(type) && !lm.DragBlocked) lm.ActivatedBoost = this;
        if (IsPreLevel(type))
        {
            SetCounter(lm, PiecesPlaced(type));
            Check();
        }
    }

    public static bool IsPreLevel(BoostType t) => t is BoostType.Packages or BoostType.Stripes or BoostType.Colorful_bomb;

    /// <summary>How many pieces a pre-level boost places at the start: packages and striped pieces come five at a time, a colour bomb alone.</summary>
    public static int PiecesPlaced(BoostType t) => t == BoostType.Colorful_bomb ? 1 : 5;

    void SetCounter(LevelManager lm, int value)
    {
        switch (type)
        {
            case BoostType.Packages: lm.BoostPackage = value; break;
            case BoostType.Stripes: lm.BoostStriped = value; break;
            case BoostType.Colorful_bomb: lm.BoostColorfullBomb = value; break;
        }
    }

    public void InitBoost()
    {
        Child("Indicator/Image/Check")?.SetActive(false);
        Child("Indicator/Image/Count")?.SetActive(true);
        check = false;
        var lm = LM;
        lm.BoostColorfullBomb = 0;
        lm.BoostPackage = 0;
        lm.BoostStriped = 0;
    }

    public void Check()
    {
        check = true;
        Child("Indicator/Image/Check")?.SetActive(true);
        Child("Indicator/Image/Count")?.SetActive(false);
    }

    public void UnCheck()
    {
        check = false;
        Child("Indicator/Image/Check")?.SetActive(false);
        Child("Indicator/Image/Count")?.SetActive(true);
    }

    public void LockBoost()
    {
        Child("Lock")?.SetActive(true);
        Child("Indicator")?.SetActive(false);
    }

    public void UnLockBoost()
    {
        Child("Lock")?.SetActive(false);
        Child("Indicator")?.SetActive(true);
    }

    public bool IsLocked() => Child("Lock")?.activeSelf == true;

    /// <summary>The stock as displayed.</summary>
    public int BoostCount() => boostCount != null && int.TryParse(boostCount.text, System.Globalization.NumberStyles.Integer,
        System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : 0;

    public void OpenBoostShop(BoostType boostType)
    {
        SoundBase.Instance?.PlayOneShot(SoundBase.Instance.click);
        ScreenEvents.RaiseBoostShopAsked(boostType, this);
    }

    public void ShowPlus(bool show) => Child("Indicator/Plus")?.SetActive(show);

    /// <summary>Disarms without spending.</summary>
    public void UnCheckBoost()
    {
        LM.DisarmBoost();
        LM.UnLockBoosts();
    }
}

/// <summary>The bomb or colour-change effect aimed at one cell; its animation calls the two events.</summary>
public class BoostAnimation : Behaviour
{
    public Square? square;

    /// <summary>At the animation's peak: a firework in the piece's score colour (white for the colour change), and a ring.</summary>
    public void ShowEffect()
    {
        var lm = LevelManager.THIS;
        var pos = transform.position;
        var fw = GameObject.Instantiate(Templates.Firework, pos);
        bool recolour = gameObject.name.Contains("random_color_item", StringComparison.Ordinal);
        var colour = Color.White;
        if (!recolour && square?.item is { } piece && piece.color >= 0 && piece.color < lm.scoresColors.Length) colour = lm.scoresColors[piece.color];
        if (fw.GetComponent<Firework>() is { } f) f.startColor = colour;
        EngineObject.Destroy(fw, 1f);
        if (recolour)
        {
            var ring = GameObject.Instantiate(Templates.CircleExpl, pos);
            EngineObject.Destroy(ring, 0.4f);
        }
    }

    /// <summary>At the animation's end: the boost acts, and the cascade that follows releases the board.</summary>
    public void OnFinished(BoostType boostType)
    {
        var lm = LevelManager.THIS;
        var cell = square;
        if (cell != null)
        {
            if (boostType == BoostType.Bomb) cell.item?.DestroyItem(false, "", false);
            else if (boostType == BoostType.Random_color)
                for (int dr = -1; dr <= 1; dr++)
                    for (int dc = -1; dc <= 1; dc++)
                        if (lm.GetSquare(cell.col + dc, cell.row + dr, true)?.item is { } piece && piece.currentType == ItemsTypes.NONE && !piece.destroying)
                            piece.GenColor(-1, true);
        }
        lm.StartCoroutine(lm.FindMatchDelay());
        SoundBase.Instance?.PlayOneShot(SoundBase.Instance.explosion);
        EngineObject.Destroy(gameObject);
    }
}
