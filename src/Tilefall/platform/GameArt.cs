using Tilefall.Engine;

namespace Tilefall;

/// <summary>Pictures by name, from the art library the game installs; a flat stand-in when a name is unknown.</summary>
public static class GameArt
{
    static readonly Dictionary<string, Sprite> _standIns = new();
    static readonly Dictionary<string, string> _aliases = new()
    {
        // Goal lists name ingredients by their kind (1, 2).
        ["ingredient_1"] = "ingredient_0",
        ["ingredient_2"] = "ingredient_1",
        ["target_blocks"] = "block",
    };

    /// <summary>Where pictures come from; set when the game is installed.</summary>
    public static Func<string, Sprite?>? Source { get => Installed.Current.Art; set => Installed.Current.Art = value; }

    /// <summary>Level backdrops by look number.</summary>
    public static Func<int, Sprite?>? Backdrops { get => Installed.Current.Backdrops; set => Installed.Current.Backdrops = value; }

    public static Sprite? TryGet(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (name.StartsWith("backdrop_", StringComparison.Ordinal) && int.TryParse(name.AsSpan(9), out int look) && Backdrops != null)
            return Backdrops(look);
        return Source?.Invoke(name);
    }

    /// <summary>The picture a goal list names; goal lists number ingredients from 1, the art from 0.</summary>
    public static Sprite GoalIcon(string name) =>
        _aliases.TryGetValue(name, out var alias) && TryGet(alias) is { } aliased ? aliased : Get(name);

    public static Sprite Get(string name) => TryGet(name) ?? StandIn(name);

    /// <summary>A plain disc tinted by the name's hash, so a missing picture is visible but not fatal.</summary>
    static Sprite StandIn(string name)
    {
        lock (_standIns)
        {
            if (_standIns.TryGetValue(name, out var s)) return s;
            const int size = 64;
            var tex = new Texture2D(name, size, size);
            uint h = (uint)name.GetHashCode();
            var c = new Color32((byte)(80 + h % 160), (byte)(80 + (h >> 8) % 160), (byte)(80 + (h >> 16) % 160), 255);
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float dx = x - size / 2f + 0.5f, dy = y - size / 2f + 0.5f;
                    if (dx * dx + dy * dy <= (size / 2f - 2) * (size / 2f - 2)) tex.SetPixel(x, y, c);
                }
            s = Sprite.FromTexture(tex, 58, name);
            _standIns[name] = s;
            return s;
        }
    }
}
