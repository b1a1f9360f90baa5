/*
 * Checks that sprites are drawn by sorting order first and by creation second, even after some
 * have been removed. A recording backend takes the place of a real one and keeps the names in the
 * order they are drawn.
 */
using Tilefall.Engine;

namespace Tilefall.Tests.Engine;

public class RenderOrderTests
{
    sealed class Recorder : IRenderBackend
    {
        public readonly List<string> Drawn = new();
        /// <summary>
        /// Starts the list anew, so it holds only what was drawn since the last clear.
        /// </summary>
        public void Clear(Color color) => Drawn.Clear();
        public void DrawSprite(Sprite sprite, RectInt source, Vector2 position, Vector2 size, Vector2 pivot, float rotation, Color tint) => Drawn.Add(sprite.Name);
        public void DrawRect(Vector2 position, Vector2 size, Color color) { }
        public void DrawText(string text, Vector2 position, float fontSize, Color color) { }
    }

    [Fact]
    public void Sprites_draw_by_layer_order_and_creation_whatever_was_removed_between()
    {
        var host = HeadlessHost.Start(install: _ => { });
        new GameObject("camera").AddComponent<Camera>();
        var tex = new Texture2D("t", 4, 4);
        GameObject Make(string name, int order)
        {
            var go = new GameObject(name);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = Sprite.FromTexture(tex, 4, name);
            sr.sortingOrder = order;
            return go;
        }
        var made = new[] { Make("a", 0), Make("b", 1), Make("c", 0), Make("d", 1), Make("e", 0) };
        EngineObject.Destroy(made[0]);
        EngineObject.Destroy(made[3]);
        // Removal takes effect in this step, before the next two are made, so they may not slip
        // into the places left by "a" and "d".
        host.Step();
        Make("f", 0);
        Make("g", 1);

        var backend = new Recorder();
        host.World.Rendering.Render(backend);
        Assert.Equal(new[] { "c", "e", "f", "b", "g" }, backend.Drawn);
    }
}
