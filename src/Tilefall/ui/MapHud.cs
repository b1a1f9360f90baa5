using System.Globalization;
using Tilefall.Engine;

namespace Tilefall;

/// <summary>The bar over the map: lives with the time to the next one, gems, and the settings button.</summary>
public static class MapHud
{
    public static GameObject Build(Transform map)
    {
        var canvas = UiKit.Canvas("MapHud", 8);
        canvas.transform.SetParent(map, false);
        var top = new Vector2(0, 1);

        var lives = UiKit.Node(canvas.transform, "Lives", top, new Vector2(112, -50), new Vector2(190, 64));
        UiKit.Image(lives, GameArt.Get("ui_bar_frame"), raycast: false);
        var heart = UiKit.Node(lives.transform, "Heart", new Vector2(0, 0.5f), new Vector2(20, 2), new Vector2(72, 72));
        UiKit.Image(heart, GameArt.Get("ui_heart"), raycast: false).preserveAspect = true;
        var count = UiKit.Text(heart.transform, "Count", "5", 30, new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(70, 50), Color.White, outline: 2.5f);
        var timer = UiKit.Text(lives.transform, "Timer", "Full", 26, new Vector2(0.5f, 0.5f), new Vector2(28, 0), new Vector2(120, 50), UiKit.Cream);
        var livesView = lives.AddComponent<MapLivesView>();
        livesView.Count = count;
        livesView.Timer = timer;

        var gems = UiKit.Node(canvas.transform, "Gems", new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(160, 64));
        UiKit.Image(gems, GameArt.Get("ui_bar_frame"), raycast: false);
        var gem = UiKit.Node(gems.transform, "Gem", new Vector2(0, 0.5f), new Vector2(18, 2), new Vector2(62, 62));
        UiKit.Image(gem, GameArt.Get("ui_gem"), raycast: false).preserveAspect = true;
        var gemCount = UiKit.Text(gems.transform, "Count", "0", 30, new Vector2(0.5f, 0.5f), new Vector2(22, 0), new Vector2(100, 50), Color.White);
        gems.AddComponent<MapGemsView>().Count = gemCount;

        var settings = UiKit.Button(canvas.transform, "Settings", "", new Vector2(1, 1), new Vector2(-56, -50), new Vector2(76, 76),
            () => World.Current.FindIncludingInactive("CanvasGlobal/Settings")?.SetActive(true), sprite: "ui_button_round");
        var cog = UiKit.Node(settings.transform, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(46, 46));
        UiKit.Image(cog, GameArt.Get("ui_settings"), raycast: false).preserveAspect = true;
        return canvas;
    }
}

/// <summary>Lives left and, below the cap, the time until the next one.</summary>
public class MapLivesView : Behaviour
{
    public UIText? Count, Timer;
    int _lives = -1;
    string _time = "";

    protected override void Update()
    {
        var profile = InitScript.Instance;
        if (profile == null || Count == null || Timer == null) return;
        int lives = profile.Lifes;
        if (lives != _lives)
        {
            _lives = lives;
            Count.text = lives.ToString(CultureInfo.InvariantCulture);
        }
        string time = lives >= profile.CapOfLife ? "Full" : "";
        if (time != _time)
        {
            _time = time;
            Timer.text = time;
        }
    }
}

/// <summary>The gems the profile holds.</summary>
public class MapGemsView : Behaviour
{
    public UIText? Count;
    int _shown = -1;

    protected override void Update()
    {
        if (Count == null) return;
        int gems = PlayerPrefs.GetInt("Gems");
        if (gems == _shown) return;
        _shown = gems;
        Count.text = gems.ToString(CultureInfo.InvariantCulture);
    }
}
