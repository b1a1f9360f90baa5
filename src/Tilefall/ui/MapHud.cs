using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// The bar over the map: lives with the time to the next one and gems (the settings button is the map bar's), the
/// name of the region in view under it, and the note a locked level's click brings up.
/// </summary>
public static class MapHud
{
    /// <summary>Height of the band at the top, in reference units.</summary>
    public const float BandHeight = 96;

    public static GameObject Build(Transform map, MapLayout layout)
    {
        var canvas = UiKit.Canvas("MapHud", 8);
        canvas.transform.SetParent(map, false);
        // The bar and the settings button stand on a band across the top: the map runs out of sight at its
        // edge, as at the window's, instead of passing under the buttons. It takes presses, so a node
        // half under it is not opened through it.
        var band = UiKit.Node(canvas.transform, "Band", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, BandHeight));
        var rect = UiKit.Rect(band);
        rect.anchorMin = new Vector2(0, 1);
        rect.anchorMax = new Vector2(1, 1);
        rect.pivot = new Vector2(0.5f, 1);
        UiKit.Image(band, null, Color.FromHex(0x3B2A6B));
        var bar = LifeDisplay.Build(canvas.transform, new Vector2(0, 1), new Vector2(14 + LifeDisplay.Size.X / 2, -48));
        // The bar is where a player looks for more: its hearts open the life shop (when a life is missing), its
        // gems the gem shop. The whole bar takes the press, so a level node behind it is not opened by mistake.
        bar.GetComponent<UIImage>()!.raycastTarget = true;
        Tappable(bar.transform.Find("Lives")!.gameObject, () =>
        {
            if (Profile.Current.LifeMissing) Panels.Show("LiveShop");
        });
        Tappable(bar.transform.Find("Gems")!.gameObject, () => Panels.Show("GemsShop"));

        var region = UiKit.Node(canvas.transform, "Region", new Vector2(0.5f, 1), new Vector2(0, -BandHeight - 26), new Vector2(300, 44));
        UiKit.Image(region, null, new Color(0.23f, 0.16f, 0.42f, 0.82f), raycast: false);
        var regionName = UiKit.Text(region.transform, "Name", layout.RegionAt(0).Name, 24, new Vector2(0.5f, 0.5f), new Vector2(0, 1), new Vector2(290, 40), UiKit.Gold);
        region.AddComponent<MapRegionLabel>().Set(layout, regionName);

        var note = UiKit.Node(canvas.transform, "LockedNote", new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(500, 78));
        UiKit.Image(note, GameArt.Get("ui_panel"), new Color(1, 1, 1, 0.96f), raycast: false);
        var noteText = UiKit.Text(note.transform, "Text", "", 24, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(470, 64), UiKit.Ink, outline: 0);
        noteText.wrap = true;
        canvas.AddComponent<LockedLevelNote>().Set(note, noteText);
        return canvas;
    }

    static void Tappable(GameObject go, Action open)
    {
        go.GetComponent<UIImage>()!.raycastTarget = true;
        go.AddComponent<Button>().onClick.AddListener(() =>
        {
            // Not over another panel (the play panel has its own life display).
            if (AnimationManager.AnyOpen()) return;
            SoundBase.Instance?.PlayOneShot(SoundBase.Instance.click);
            open();
        });
    }
}

/// <summary>
/// The name of the map region in the middle of the view: shown when the map opens and when the view enters another
/// region, then faded, so it does not stand over the nodes that pass under it.
/// </summary>
public class MapRegionLabel : Behaviour
{
    public const float ShownFor = 2.5f, FadeFor = 0.5f;
    MapLayout? _layout;
    UIText? _text;
    CanvasGroup? _group;
    float _left;

    public void Set(MapLayout layout, UIText text)
    {
        (_layout, _text) = (layout, text);
        _group = gameObject.GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
    }

    /// <summary>Whether the name can be read now.</summary>
    public bool Showing => _group == null || _group.alpha > 0;

    protected override void OnEnable() => _left = ShownFor + FadeFor;

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam == null || _layout == null || _text == null) return;
        string name = _layout.RegionAt(cam.transform.position.Y).Name;
        if (!ReferenceEquals(name, _text.text))
        {
            _text.text = name;
            _left = ShownFor + FadeFor;
        }
        _left = Math.Max(0, _left - Time.unscaledDeltaTime);
        if (_group != null) _group.alpha = Math.Clamp(_left / FadeFor, 0, 1);
    }
}

/// <summary>A click on a locked level says which level opens it, for a few seconds.</summary>
public class LockedLevelNote : Behaviour
{
    const float ShownFor = 3f, FadeFor = 0.4f;
    GameObject? _note;
    UIText? _text;
    CanvasGroup? _group;
    float _left;

    public void Set(GameObject note, UIText text)
    {
        (_note, _text) = (note, text);
        _group = note.AddComponent<CanvasGroup>();
        note.SetActive(false);
    }

    /// <summary>What the note says for a locked level.</summary>
    public static string Text(int level) =>
        $"Level {PanelKit.Num(level)} opens when you win level {PanelKit.Num(LevelsMap.OpenedBy(level))}.";

    protected override void OnEnable() => LevelsMap.LockedLevelChosen += OnLocked;

    protected override void OnDisable()
    {
        LevelsMap.LockedLevelChosen -= OnLocked;
        _note?.SetActive(false);
    }

    void OnLocked(object? sender, LevelReachedEventArgs e)
    {
        if (_note == null || _text == null) return;
        _text.text = Text(e.Number);
        _left = ShownFor;
        if (_group != null) _group.alpha = 1;
        _note.SetActive(true);
    }

    protected override void Update()
    {
        if (_note == null || !_note.activeSelf) return;
        _left -= Time.unscaledDeltaTime;
        if (_group != null) _group.alpha = Math.Clamp(_left / FadeFor, 0, 1);
        if (_left <= 0) _note.SetActive(false);
    }
}
