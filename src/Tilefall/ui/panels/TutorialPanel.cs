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
            var items = Pages[i].picture;
            float step = 400f / items.Length;
            for (int k = 0; k < items.Length; k++)
            {
                var (art, caption) = items[k];
                var at = new Vector2((k - (items.Length - 1) / 2f) * step, 14);
                if (art is "=" or "+") UiKit.Text(page.transform, "Sign" + k, art, 56, PanelKit.Centre, at, new Vector2(60, 70), Color.White, outline: 3);
                else PanelKit.Picture(page.transform, "Art" + k, art, at, new Vector2(Math.Min(90, step - 8), Math.Min(90, step - 8)));
                if (caption.Length > 0)
                    UiKit.Text(page.transform, "Caption" + k, caption, 20, PanelKit.Centre, at + new Vector2(0, -66), new Vector2(step + 10, 30), Color.White, outline: 2);
            }
            page.SetActive(false);
        }
        pager.title = PanelKit.Label(card, "PageTitle", "", 34, PanelKit.Centre, new Vector2(0, -70), new Vector2(420, 44), PanelKit.Title);
        pager.text = PanelKit.Label(card, "PageText", "", 24, PanelKit.Centre, new Vector2(0, -140), new Vector2(420, 100));
        pager.pageNumber = PanelKit.Label(card, "PageNumber", "", 22, PanelKit.Centre, new Vector2(0, -205), new Vector2(200, 30), PanelKit.Muted);
        PanelKit.Button(card, "Back", "Back", new Vector2(-115, -285), new Vector2(190, 84), pager.Back, "ui_button_blue", 32);
        PanelKit.Button(card, "Next", "Next", new Vector2(115, -285), new Vector2(190, 84), pager.Next, fontSize: 32);
        PanelKit.CloseButton(card, c);
    }
}

/// <summary>Turns the tutorial's pages; the page index is clamped to the pages there are.</summary>
public class TutorialPager : Behaviour
{
    public UIText? title, text, pageNumber;
    public int page;

    protected override void OnEnable()
    {
        page = 0;
        Show();
    }

    public void Next()
    {
        SoundBase.Instance?.PlayOneShot(SoundBase.Instance.click);
        page = Math.Min(page + 1, TutorialPanel.Pages.Length - 1);
        Show();
    }

    public void Back()
    {
        SoundBase.Instance?.PlayOneShot(SoundBase.Instance.click);
        page = Math.Max(page - 1, 0);
        Show();
    }

    void Show()
    {
        var p = TutorialPanel.Pages[page];
        for (int i = 0; i < TutorialPanel.Pages.Length; i++) transform.Find("Image/Picture/Page" + i)?.gameObject.SetActive(i == page);
        if (title != null) title.text = p.title;
        if (text != null) text.text = p.text;
        if (pageNumber != null) pageNumber.text = $"{PanelKit.Num(page + 1)} / {PanelKit.Num(TutorialPanel.Pages.Length)}";
        Enable("Image/Back", page > 0);
        Enable("Image/Next", page < TutorialPanel.Pages.Length - 1);
    }

    /// <summary>A button that does nothing at an end is shown faded.</summary>
    void Enable(string path, bool on)
    {
        var go = transform.Find(path)?.gameObject;
        if (go?.GetComponent<Button>() is { } b) b.interactable = on;
        if (go?.GetComponent<UIImage>() is { } img) img.color = on ? Color.White : new Color(1, 1, 1, 0.4f);
    }
}
