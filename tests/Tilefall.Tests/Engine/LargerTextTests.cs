using Tilefall.Engine;

namespace Tilefall.Tests.Engine;

/// <summary>Interface texts drawn larger, as far as their rectangles hold them.</summary>
public class LargerTextTests
{
    sealed class Sizes : IRenderBackend
    {
        public readonly Dictionary<string, float> Drawn = new();
        public void Clear(Color color) => Drawn.Clear();
        public void DrawSprite(Sprite sprite, RectInt source, Vector2 position, Vector2 size, Vector2 pivot, float rotation, Color tint) { }
        public void DrawRect(Vector2 position, Vector2 size, Color color) { }
        public void DrawText(string text, Vector2 position, float fontSize, Color color) => Drawn[text] = fontSize;
    }

    [Fact]
    public void A_text_grows_by_the_scale_where_its_box_has_room_up_to_the_box_where_not_and_never_shrinks()
    {
        var host = HeadlessHost.Start(install: _ => { });
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        void Text(string text, float size, float boxWidth)
        {
            var go = new GameObject(text, canvas.transform);
            go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(boxWidth, 60));
            var t = go.AddComponent<UIText>();
            (t.text, t.fontSize) = (text, size);
        }
        // Each character is 0.55 of the size wide without a font.
        Text("Play", 30, 300);          // 66 wide, 79 at 1.2 times: room enough
        Text("Settings!!", 40, 240);    // 220 wide, 264 at 1.2 times: held to the 240 of its box
        Text("Too long a text", 40, 240); // 330 wide: past its box already, left as it was
        Text("Tall", 50, 300);          // 66 high at 1.2 times in a box 60 high: held to 60
        host.Step();
        float k = canvas.GetComponent<Canvas>()!.ScaleFactor;
        var backend = new Sizes();

        host.World.Rendering.Render(backend);
        Assert.Equal(30 * k, backend.Drawn["Play"], 3);

        host.World.Ui.TextScale = 1.2f;
        host.World.Rendering.Render(backend);
        Assert.Equal(36 * k, backend.Drawn["Play"], 3);
        Assert.Equal(40 * 240 / 220f * k, backend.Drawn["Settings!!"], 3);
        Assert.Equal(40 * k, backend.Drawn["Too long a text"], 3);
        Assert.Equal(60 / 1.1f * k, backend.Drawn["Tall"], 3);
    }
}
