using Tilefall.Engine;

namespace Tilefall;

/// <summary>"Tutorial": a few pages that explain the game; Next and Back stop at the ends.</summary>
public static class TutorialPanel
{
    /// <summary>Each page: its title, its text, and its picture as a row of the game's own pictures with captions.</summary>
    public static readonly (string title, string text, (string art, string caption)[] picture)[] Pages =
    {
        ("Swap", "Drag a piece onto its neighbour, or tap one then the other: the leaf and the last heart make three hearts in a line, which are cleared.",
            new[] { ("piece_0", ""), ("piece_0", ""), ("piece_2", "swap"), ("piece_0", "swap") }),
        ("Special pieces", "Four in a line leave a striped piece, an L or a T a package, five in a line a colour bomb.",
            new[] { ("piece_3_striped_h", "4 in a line"), ("piece_1_package", "L or T"), ("color_bomb", "5 in a line") }),
        ("Special pairs", "Swap two special pieces together for a bigger blast: stripes cross, packages burst wide, bombs clear colours.",
            new[] { ("piece_4_striped_v", ""), ("+", ""), ("piece_0_package", ""), ("=", ""), ("fx_star", "boom") }),
        ("Obstacles", "Clear pieces on blocks and in cages to break them. Solid blocks break next to a match; thriving blocks spread.",
            new[] { ("block", "block"), ("wire", "cage"), ("solid_block", "solid"), ("thriving_block", "thriving") }),
        ("Goals", "Reach the score, collect pieces, bring ingredients down or clear every block before the moves or time run out.",
            new[] { ("target_score", "score"), ("piece_2", "collect"), ("ingredient_0", "bring down"), ("block", "clear") }),
    };

    public static void Build(Transform canvas)
    {
        var (root, card, c) = PanelKit.Panel(canvas, "Tutorial", "How to play", new Vector2(500, 760), closesOnBack: true);
        var pager = root.AddComponent<TutorialPager>();
        var picture = UiKit.Node(card, "Picture", PanelKit.Centre, new Vector2(0, 110), new Vector2(420, 260));
        UiKit.Image(picture, GameArt.Get("ui_button_blue"), new Color(0.35f, 0.25f, 0.6f, 0.9f), raycast: false);
        for (int i = 0; i < Pages.Length; i++)
        {
            var page = UiKit.Node(picture.transform, "Page" + i, PanelKit.Centre, Vector2.Zero, new Vector2(420, 260));
            PictureRow(page.transform, Pages[i].picture, 400, 90);
            page.SetActive(false);
        }
        // The introductions the player has had, read again here.
        foreach (var intro in IntroductionPanel.Pages)
        {
            var page = UiKit.Node(picture.transform, "Intro" + intro.Lesson, PanelKit.Centre, Vector2.Zero, new Vector2(420, 260));
            PictureRow(page.transform, intro.Picture, 400, 90);
            page.SetActive(false);
        }
        pager.title = PanelKit.Label(card, "PageTitle", "", 34, PanelKit.Centre, new Vector2(0, -70), new Vector2(420, 44), PanelKit.Title);
        pager.text = PanelKit.Label(card, "PageText", "", 24, PanelKit.Centre, new Vector2(0, -140), new Vector2(420, 100));
        pager.pageNumber = PanelKit.Label(card, "PageNumber", "", 22, PanelKit.Centre, new Vector2(0, -205), new Vector2(200, 30), PanelKit.Muted);
        PanelKit.Button(card, "Back", "Back", new Vector2(-115, -285), new Vector2(190, 84), pager.Back, "ui_button_blue", 32);
        PanelKit.Button(card, "Next", "Next", new Vector2(115, -285), new Vector2(190, 84), pager.Next, fontSize: 32);
        PanelKit.CloseButton(card, c);
        c.defaultFocus = "Image/Next";
    }

    /// <summary>
    /// A row of the game's pictures with their captions, centred in <paramref name="width"/>; "a+b" lays picture b
    /// over a (a cage over a piece), and "+" or "=" are drawn as signs.
    /// </summary>
    public static void PictureRow(Transform page, (string art, string caption)[] items, float width, float most)
    {
        float step = width / items.Length;
        float side = Math.Min(most, step - 8);
        for (int k = 0; k < items.Length; k++)
        {
            var (art, caption) = items[k];
            var at = new Vector2((k - (items.Length - 1) / 2f) * step, 14);
            if (art is "=" or "+") UiKit.Text(page, "Sign" + k, art, 56, PanelKit.Centre, at, new Vector2(60, 70), Color.White, outline: 3);
            else
            {
                var layers = art.Split('+');
                for (int l = 0; l < layers.Length; l++)
                    PanelKit.Picture(page, l == 0 ? "Art" + k : "Art" + k + "_" + l, layers[l], at, new Vector2(side, side));
            }
            if (caption.Length > 0)
                UiKit.Text(page, "Caption" + k, caption, 20, PanelKit.Centre, at + new Vector2(0, -(side / 2 + 21)), new Vector2(step + 10, 30), Color.White, outline: 2);
        }
    }
}

/// <summary>
/// Turns the tutorial's pages: the game's own, then each introduction the player has had; the page index is
/// clamped to the pages there are.
/// </summary>
public class TutorialPager : Behaviour
{
    public UIText? title, text, pageNumber;
    /// <summary>
    /// Zero-based index into Pages. Show uses it unchecked, so whoever sets it must keep it between
    /// 0 and Pages.Length - 1.
    /// </summary>
    public int page;

    // The pages of this opening: the element to show, its title and its text.
    readonly List<(string element, string title, string text)> _pages = new();

    /// <summary>How many pages this opening has.</summary>
    public int PageCount => _pages.Count;

    protected override void OnEnable()
    {
        _pages.Clear();
        for (int i = 0; i < TutorialPanel.Pages.Length; i++) _pages.Add(("Page" + i, TutorialPanel.Pages[i].title, TutorialPanel.Pages[i].text));
        foreach (var intro in IntroductionPanel.Pages)
            if (Lessons.IsTaught(intro.Lesson)) _pages.Add(("Intro" + intro.Lesson, intro.Title, intro.Text));
        page = 0;
        Show();
    }

    public void Next()
    {
        SoundBase.Instance?.PlayOneShot(SoundBase.Instance.click);
        page = Math.Min(page + 1, _pages.Count - 1);
        Show();
    }

    public void Back()
    {
        SoundBase.Instance?.PlayOneShot(SoundBase.Instance.click);
        // On the first page this is Max(-1, 0) = 0.
        page = Math.Max(page - 1, 0);
        Show();
    }

    void Show()
    {
        var (element, pageTitle, pageText) = _pages[page];
        var picture = transform.Find("Image/Picture");
        if (picture != null)
            foreach (var child in picture.Children) child.gameObject.SetActive(child.gameObject.name == element);
        if (title != null) title.text = pageTitle;
        if (text != null) text.text = pageText;
        if (pageNumber != null) pageNumber.text = $"{PanelKit.Num(page + 1)} / {PanelKit.Num(_pages.Count)}";
        Enable("Image/Back", page > 0);
        Enable("Image/Next", page < _pages.Count - 1);
    }

    /// <summary>A button that does nothing at an end is shown faded.</summary>
    void Enable(string path, bool on)
    {
        // The button is looked up by path, and a missing node or component is skipped. Blocking
        // the press and fading the image to 0.4 alpha are separate steps, so both are set in both
        // directions.
        var go = transform.Find(path)?.gameObject;
        if (go?.GetComponent<Button>() is { } b) b.interactable = on;
        if (go?.GetComponent<UIImage>() is { } img) img.color = on ? Color.White : new Color(1, 1, 1, 0.4f);
    }
}
