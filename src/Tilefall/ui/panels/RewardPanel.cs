using Tilefall.Engine;

namespace Tilefall;

/// <summary>"Reward": the picture of what a rewarded video paid out.</summary>
public static class RewardPanel
{
    public static void Build(Transform canvas)
    {
        var (_, card, c) = PanelKit.Panel(canvas, "Reward", "Reward!", new Vector2(460, 460));
        var icon = PanelKit.Picture(card, "Icon", "ui_gem", new Vector2(0, 40), new Vector2(150, 150));
        var reward = card.gameObject.AddComponent<RewardIcon>();
        reward.icon = icon.GetComponent<UIImage>();
        reward.sprites = new[] { GameArt.Get("ui_gem"), GameArt.Get("ui_heart"), GameArt.Get("boost_extra_moves") };
        PanelKit.Button(card, "Ok", "OK", new Vector2(0, -140), new Vector2(220, 86), c.CloseMenu);
    }
}

/// <summary>Shows picture i of its list (gems, lives, moves).</summary>
public class RewardIcon : Behaviour
{
    public Sprite?[] sprites = Array.Empty<Sprite?>();
    public UIImage? icon;

    public void SetIconSprite(int i)
    {
        if (icon != null && i >= 0 && i < sprites.Length) icon.sprite = sprites[i];
    }
}
