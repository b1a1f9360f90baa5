using System.Globalization;
using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// A small bar with the lives (and the countdown to the next one, or "Full") and the gem balance.
/// Any panel or the map drops one in with <see cref="Build"/>; it only shows the profile (its life timer counts
/// whatever the scene shows).
/// </summary>
public static class LifeDisplay
{
    public const string Name = "LifeDisplay";
    public static readonly Vector2 Size = new(420, 64);

    public static GameObject Build(Transform parent, Vector2 anchor, Vector2 position)
    {
        var root = UiKit.Node(parent, Name, anchor, position, Size);
        UiKit.Image(root, GameArt.Get("ui_panel"), new Color(1, 1, 1, 0.92f), raycast: false);

        var lives = UiKit.Node(root.transform, "Lives", new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(56, 56));
        UiKit.Image(lives, GameArt.Get("ui_heart"), raycast: false);
        var count = UiKit.Text(lives.transform, "Count", "", 30, new Vector2(0.5f, 0.5f), new Vector2(0, 1), new Vector2(56, 56), Color.White, outline: 3);
        count.gameObject.AddComponent<ProfileNumberLabel>().Show(() => InitScript.Instance?.GetLife() ?? InitScript.lifes);

        var timer = UiKit.Text(root.transform, "Timer", "", 28, new Vector2(0, 0.5f), new Vector2(140, 0), new Vector2(140, 50), UiKit.Cream, TextAnchor.MiddleLeft);
        timer.gameObject.AddComponent<LIFESAddCounter>().text = timer;

        var gems = UiKit.Node(root.transform, "Gems", new Vector2(1, 0.5f), new Vector2(-150, 0), new Vector2(50, 50));
        UiKit.Image(gems, GameArt.Get("ui_gem"), raycast: false);
        var balance = UiKit.Text(root.transform, "GemCount", "", 30, new Vector2(1, 0.5f), new Vector2(-70, 0), new Vector2(100, 50), UiKit.Cream, TextAnchor.MiddleLeft);
        balance.gameObject.AddComponent<ProfileNumberLabel>().Show(() => InitScript.Gems);
        return root;
    }
}

/// <summary>
/// Shows a number of the profile: it reads it when shown and when the profile tells of a change, and rebuilds its
/// text only when the number changed.
/// </summary>
public class ProfileNumberLabel : ProfileListener
{
    Func<int>? _value;
    Func<int, string>? _format;
    int _shown = int.MinValue;
    UIText? _text;

    /// <summary>What to show: the number and, unless plain digits, its text.</summary>
    public void Show(Func<int> value, Func<int, string>? format = null)
    {
        (_value, _format) = (value, format);
        _shown = int.MinValue;
        Refresh();
    }

    protected override void OnBound()
    {
        _shown = int.MinValue;
        Refresh();
    }

    protected override void OnProfileChanged(ProfileChange change) => Refresh();

    void Refresh()
    {
        _text ??= GetComponent<UIText>();
        if (_text == null || _value == null) return;
        int v = _value();
        if (v == _shown) return;
        _shown = v;
        _text.text = _format != null ? _format(v) : v.ToString(CultureInfo.InvariantCulture);
    }
}
