using System.Collections;
using System.Globalization;
using Tilefall.Engine;

namespace Tilefall;

/// <summary>One level's node on the map: its button, padlock, stars and the point on the path where the marker stands.</summary>
public class MapLevel : Behaviour
{
    public int Number;
    public bool IsLocked;
    public int StarsCount;
    public float OverScale = 1.05f;
    public float ClickScale = 0.95f;
    public GameObject? Lock;
    public Transform? PathPivot;
    /// <summary>Scene to load when the marker reaches the level; empty for none.</summary>
    public string SceneName = "";
    public GameObject? StarsHoster, Star1, Star2, Star3;
    public GameObject? SolidStarsHoster, SolidStars0, SolidStars1, SolidStars2, SolidStars3;

    /// <summary>Pictures that change with the lock, beyond the padlock: the button and the empty star slots.</summary>
    public SpriteRenderer? Button;
    public Sprite? OpenSprite, LockedSprite;
    public GameObject? StarSlots;
    public TextRenderer? NumberLabel;
    /// <summary>The number's outline on an open and on a locked button (the number shows on both).</summary>
    public Color NumberOutlineOpen = Color.FromHex(0x5A2A0A), NumberOutlineLocked = Color.FromHex(0x2E3350);
    /// <summary>The "Hard" badge, shown when the level's text marks it hard.</summary>
    public GameObject? HardBadge;
    public bool IsHard { get; private set; }

    Vector3 _baseScale = Vector3.One;
    bool _scaled;
    List<WorldRenderer>? _renderers;
    bool _drawn = true;

    /// <summary>Switches the node's pictures off while it is out of view (its state is kept as it is).</summary>
    public void SetDrawn(bool drawn)
    {
        if (drawn == _drawn) return;
        _drawn = drawn;
        _renderers ??= gameObject.GetComponentsInChildren<WorldRenderer>(includeInactive: true);
        for (int i = 0; i < _renderers.Count; i++) _renderers[i].enabled = drawn;
    }

    protected override void Awake() => _baseScale = transform.localScale;

    protected override void OnDisable() => ResetScale();

    public void UpdateState(int starsCount, bool isLocked)
    {
        StarsCount = starsCount;
        UpdateStars(starsCount);
        IsLocked = isLocked;
        Lock?.SetActive(isLocked);
        if (Button != null) Button.sprite = isLocked ? LockedSprite ?? Button.sprite : OpenSprite ?? Button.sprite;
        StarSlots?.SetActive(!isLocked);
        if (NumberLabel != null) NumberLabel.outlineColor = isLocked ? NumberOutlineLocked : NumberOutlineOpen;
    }

    /// <summary>Marks the node hard or not, as its level's text says.</summary>
    public void SetHard(bool hard)
    {
        IsHard = hard;
        HardBadge?.SetActive(hard);
    }

    public void UpdateStars(int starsCount)
    {
        Star1?.SetActive(starsCount > 0);
        Star2?.SetActive(starsCount > 1);
        Star3?.SetActive(starsCount > 2);
        SolidStars0?.SetActive(starsCount == 0);
        SolidStars1?.SetActive(starsCount == 1);
        SolidStars2?.SetActive(starsCount == 2);
        SolidStars3?.SetActive(starsCount == 3);
    }

    public void UpdateStarsType(StarsType starsType)
    {
        StarsHoster?.SetActive(starsType == StarsType.Separated);
        SolidStarsHoster?.SetActive(starsType == StarsType.Solid);
    }

    public void Scale(float scaleValue)
    {
        transform.localScale = _baseScale * scaleValue;
        _scaled = true;
    }

    public void ResetScale()
    {
        if (!_scaled) return;
        transform.localScale = _baseScale;
        _scaled = false;
    }

    // ---- pointer hooks (called by the map's pointer) ----

    public void OnPointerEnter()
    {
        if (LevelsMap.GetIsClickEnabled()) Scale(OverScale);
    }

    public void OnPointerDown()
    {
        if (LevelsMap.GetIsClickEnabled()) Scale(ClickScale);
    }

    public void OnPointerExit()
    {
        if (LevelsMap.GetIsClickEnabled()) ResetScale();
    }

    /// <summary>Released over the node it was pressed on.</summary>
    public void OnPointerUpAsButton() => Choose(byKey: false);

    /// <summary>The node is chosen, by the pointer or with the keyboard's Enter.</summary>
    public void Choose(bool byKey)
    {
        if (!LevelsMap.GetIsClickEnabled()) return;
        ResetScale();
        LevelsMap.OnLevelSelected(Number, byKey);
        // The player hears and sees that a locked level is not open yet, rather than nothing happening.
        var sound = SoundBase.Instance;
        if (IsLocked)
        {
            sound?.PlayOneShot(sound.wrongMatch);
            if (Lock != null) StartCoroutine(Shake(Lock.transform));
        }
        else sound?.PlayOneShot(sound.click);
    }

    static IEnumerator Shake(Transform padlock)
    {
        const float length = 0.35f;
        for (float t = 0; t < length; t += Time.deltaTime)
        {
            padlock.localRotation = (Comfort.ReduceMotion ? 7f : 14f) * MathF.Sin(t * 40f) * (1 - t / length);
            yield return null;
        }
        padlock.localRotation = 0;
    }

    /// <summary>The number in a node's name ("Level12" → 12), or 0.</summary>
    public static int NumberFromName(string name) =>
        int.TryParse(name.Replace("Level", ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
}

/// <summary>The level number on a node, read from the node's name (the label sits two levels below the node).</summary>
public class MapLevelNumber : Behaviour
{
    protected override void Start()
    {
        var node = transform.parent?.parent;
        var label = GetComponent<TextRenderer>();
        if (node == null || label == null) return;
        label.text = MapLevel.NumberFromName(node.gameObject.name).ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The goal picture on a node and its "Hard" badge, read from the level's own files each time the node is shown.</summary>
public class MapTargetIcon : Behaviour
{
    /// <summary>By goal kind: score, collect, ingredient, blocks; then the timed-level picture.</summary>
    public Sprite?[] targetSprite = new Sprite?[5];

    protected override void OnEnable() => StartCoroutine(Show());

    IEnumerator Show()
    {
        // Waits before reading the level's files, not after: a map hidden at once (a level opened straight
        // away) then reads nothing. The picture changes at the same moment as before.
        yield return new WaitForSeconds(0.1f);
        int num = MapLevel.NumberFromName(transform.parent?.gameObject.name ?? "");
        int kind = 0;
        int limit = 0;
        bool hard = false;
        string? levelText = Resources.LoadText(LevelSource.LevelPath(num));
        if (levelText != null)
        {
            foreach (var raw in levelText.Split('\n'))
            {
                string line = raw.TrimEnd('\r');
                if (line.StartsWith("HARD", StringComparison.Ordinal)) hard = line[4..].Trim(' ', '\t').Length == 0;
                else if (line.StartsWith("MODE", StringComparison.Ordinal) && int.TryParse(line[4..].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int m))
                    kind = m;
                else if (line.StartsWith("LIMIT", StringComparison.Ordinal))
                {
                    string rest = line[5..].Trim();
                    int slash = rest.IndexOf('/');
                    if (int.TryParse(slash >= 0 ? rest[..slash] : rest, NumberStyles.Integer, CultureInfo.InvariantCulture, out int l)) limit = l;
                }
            }
        }
        string? goalsText = Resources.LoadText(LevelSource.TargetsPath(num));
        if (goalsText != null)
        {
            try
            {
                var goals = TargetListText.Parse(goalsText, LevelSource.FileName(LevelSource.TargetsPath(num))).targets;
                if (goals.Count == 1) kind = (int)goals[0].type;
                else if (goals.FirstOrDefault(g => g.type != Target.SCORE) is { } first) kind = (int)first.type;
            }
            catch (LevelFormatException)
            {
                // The level says what is wrong when it is opened; the node keeps the kind its MODE line gives.
            }
        }
        transform.parent?.GetComponent<MapLevel>()?.SetHard(hard);
        int index = limit == (int)LIMIT.TIME ? 4 : kind;
        var sr = GetComponent<SpriteRenderer>();
        if (sr != null && index >= 0 && index < targetSprite.Length) sr.sprite = targetSprite[index];
    }
}
