/*
 * Builds the rating question as an object tree whose root is returned without a parent, so placing
 * it in a scene is left to the caller. The two answers leave by different routes: one goes to
 * InitScript, the other to the AnimationManager on the root.
 */
using Tilefall.Engine;

namespace Tilefall;

/// <summary>"Prefabs/Rate": asks the player to rate the game; accepting opens the store page once and for all.</summary>
public static class RatePrompt
{
    public const string Template = "Prefabs/Rate";
    public const string Name = "Rate";

    public static GameObject Build()
    {
        var root = new GameObject(Name);
        UiKit.Rect(root).Stretch();
        // A panel like the others: the back key answers "later".
        var menu = root.AddComponent<AnimationManager>();
        menu.closesOnBack = true;
        menu.staysOnTop = true;
        // Made before the frame so that it draws behind it; its image takes presses, which keeps
        // them from what lies under the panel.
        var dim = UiKit.Stretched(root.transform, "Dim");
        UiKit.Image(dim, null, new Color(0.05f, 0.03f, 0.12f, 0.55f));
        var size = new Vector2(460, 420);
        var frame = UiKit.Node(root.transform, "Frame", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        UiKit.Image(frame, GameArt.Get("ui_panel"));
        UiKit.Text(frame.transform, "Title", "Enjoying Tilefall?", 40, new Vector2(0.5f, 1f), new Vector2(0, -62), new Vector2(400, 64),
            PanelKit.Title, outline: 0f);
        var body = UiKit.Text(frame.transform, "Body", "A rating in the store helps other players find the game.", 26,
            new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(380, 110), UiKit.Ink, outline: 0f);
        body.wrap = true;
        // With no InitScript instance the press does nothing, and this handler does not itself
        // close the panel. Centred at -95 and 95 and 170 wide, the buttons leave a gap of 20.
        UiKit.Button(frame.transform, "Rate", "Rate", new Vector2(0.5f, 0f), new Vector2(-95, 80), new Vector2(170, 80),
            () => InitScript.Instance?.GoRate());
        UiKit.Button(frame.transform, "Later", "Later", new Vector2(0.5f, 0f), new Vector2(95, 80), new Vector2(170, 80),
            menu.CloseMenu, sprite: "ui_button_blue");
        return root;
    }
}
