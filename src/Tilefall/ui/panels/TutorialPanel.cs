using Tilefall.Engine;

namespace Tilefall;

/// <summary>"Tutorial": a few pages that explain the game; Next and Back stop at the ends.</summary>
public static class TutorialPanel
{
    public static readonly (string title, string text, string picture)[] Pages =
    {
        ("Swap", "Drag a piece onto its neighbour, or tap one and then the other. Three or more of a colour in a line are cleared.", "tutorial_page_swap"),
        ("Special pieces", "Four in a line leave a striped piece, an L or T a package, five in a line a colour bomb.", "tutorial_page_specials"),
        ("Special pairs", "Swap two special pieces together for a bigger blast: stripes cross, packages burst wide, bombs clear colours.", "tutorial_page_pairs"),
        ("Obstacles", "Clear pieces next to blocks and cages to break them. Solid blocks need a blast beside them.", "tutorial_page_obstacles"),
        ("Goals", "Reach the score, collect pieces, bring ingredients down or clear every block before the moves or time run out.", "tutorial_page_goals"),
    };

    public static void Build(Transform canvas)
    {
        var (root, card, c) = PanelKit.Panel(canvas, "Tutorial", "How to play", new Vector2(500, 760));
        var pager = root.AddComponent<TutorialPager>();
        pager.picture = PanelKit.Picture(card, "Picture", Pages[0].picture, new Vector2(0, 110), new Vector2(360, 300)).GetComponent<UIImage>();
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
    public UIImage? picture;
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
        if (picture != null) picture.sprite = GameArt.Get(p.picture);
        if (title != null) title.text = p.title;
        if (text != null) text.text = p.text;
        if (pageNumber != null) pageNumber.text = $"{PanelKit.Num(page + 1)} / {PanelKit.Num(TutorialPanel.Pages.Length)}";
        transform.Find("Image/Back")?.gameObject.GetComponent<Button>()?.Let(b => b.interactable = page > 0);
        transform.Find("Image/Next")?.gameObject.GetComponent<Button>()?.Let(b => b.interactable = page < TutorialPanel.Pages.Length - 1);
    }
}

static class LetExtension
{
    public static void Let<T>(this T value, Action<T> act) => act(value);
}
