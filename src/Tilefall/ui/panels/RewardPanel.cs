using Tilefall.Engine;

namespace Tilefall;

/// <summary>"Reward": the picture of what a rewarded video paid out.</summary>
public static class RewardPanel
{
    public static void Build(Transform canvas)
    {
        var (_, card, c) = PanelKit.Panel(canvas, "Reward", "Reward!", new Vector2(460, 460), closesOnBack: true);
        var icon = PanelKit.Picture(card, "Icon", "ui_gem", new Vector2(0, 60), new Vector2(140, 140));
        var reward = card.gameObject.AddComponent<RewardIcon>();
        reward.icon = icon.GetComponent<UIImage>();
        reward.caption = PanelKit.Label(card, "Amount", "", 34, PanelKit.Centre, new Vector2(0, -45), new Vector2(400, 48), PanelKit.Title);
        reward.sprites = new[] { GameArt.Get("ui_gem"), GameArt.Get("ui_heart"), GameArt.Get("boost_extra_moves") };
        PanelKit.Button(card, "Ok", "OK", new Vector2(0, -140), new Vector2(220, 86), c.CloseMenu);
    }
}

/// <summary>Shows picture i of its list (gems, lives, moves).</summary>
public class RewardIcon : Behaviour
{
    public Sprite?[] sprites = Array.Empty<Sprite?>();
    public UIImage? icon;
    /// <summary>What the picture stands for, in words: a picture alone does not say how much was paid.</summary>
    public UIText? caption;

    public void SetIconSprite(int i, string text = "")
    {
        if (icon != null && i >= 0 && i < sprites.Length) icon.sprite = sprites[i];
        if (caption != null) caption.text = text;
    }
}
