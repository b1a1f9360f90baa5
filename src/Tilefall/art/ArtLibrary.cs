using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Tilefall.Engine;

namespace Tilefall.Art;

/// <summary>
/// Every picture of the game, painted in code once at start-up. Names are listed in <see cref="ArtNames"/>.
/// A folder of NAME.png files can replace any of them; a replacement keeps the world size of the
/// picture it replaces.
/// </summary>
public sealed class ArtLibrary
{
    /// <summary>Pieces are 128 px drawn about 1.1 units wide.</summary>
    public const float PiecePixelsPerUnit = 116f;
    /// <summary>Board pictures: a cell (1.2 units) is 140 px.</summary>
    public const float BoardPixelsPerUnit = 140f / 1.2f;
    public const float UiPixelsPerUnit = 100f;
    public const int BackdropCount = 4;
    public const int BackdropWidth = 540, BackdropHeight = 960;

    readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    readonly List<string> _order = [];
    readonly List<string> _warnings = [];
    readonly Dictionary<int, Texture2D> _backdropOverrides = [];
    readonly Sprite?[] _backdrops = new Sprite?[BackdropCount];
    // One lock per look, so looks can be painted side by side.
    readonly Lock[] _backdropLocks = NewLocks(BackdropCount);

    static Lock[] NewLocks(int count)
    {
        var locks = new Lock[count];
        for (int i = 0; i < count; i++) locks[i] = new Lock();
        return locks;
    }

    ArtLibrary(bool deferred) => _deferred = deferred;

    readonly bool _deferred;

    /// <summary>Names of all pictures, in painting order.</summary>
    public IReadOnlyList<string> Names => _order;

    /// <summary>Problems met while reading the override folder; the affected files were skipped.</summary>
    public IReadOnlyList<string> Warnings => _warnings;

    internal readonly record struct Recipe(string Name, Func<Canvas> Paint, float PixelsPerUnit);

    internal static IReadOnlyList<Recipe> Recipes() => RecipeList;

    static readonly Recipe[] RecipeList = BuildRecipes();

    static Recipe[] BuildRecipes()
    {
        var list = new List<Recipe>();
        void Add(string name, Func<Canvas> paint, float ppu) => list.Add(new Recipe(name, paint, ppu));

        for (int c = 0; c < ArtNames.ColorCount; c++)
        {
            int color = c;
            Add(ArtNames.Piece(color), () => PiecePainter.Plain(color), PiecePixelsPerUnit);
            Add(ArtNames.StripedHorizontal(color), () => PiecePainter.Striped(color, horizontal: true), PiecePixelsPerUnit);
            Add(ArtNames.StripedVertical(color), () => PiecePainter.Striped(color, horizontal: false), PiecePixelsPerUnit);
            Add(ArtNames.Package(color), () => PiecePainter.Package(color), PiecePixelsPerUnit);
            Add(ArtNames.AssistOutline(color), () => PiecePainter.AssistOutline(color), PiecePixelsPerUnit);
        }
        Add(ArtNames.ColorBomb, PiecePainter.Bomb, PiecePixelsPerUnit);
        Add(ArtNames.Ingredient(0), PiecePainter.Acorn, PiecePixelsPerUnit);
        Add(ArtNames.Ingredient(1), PiecePainter.Cherry, PiecePixelsPerUnit);

        Add(ArtNames.Cell0, () => BoardPainter.Cell(false), BoardPixelsPerUnit);
        Add(ArtNames.Cell1, () => BoardPainter.Cell(true), BoardPixelsPerUnit);
        Add(ArtNames.Block, () => BoardPainter.Block(false), BoardPixelsPerUnit);
        Add(ArtNames.BlockDouble, () => BoardPainter.Block(true), BoardPixelsPerUnit);
        Add(ArtNames.Wire, BoardPainter.Wire, BoardPixelsPerUnit);
        Add(ArtNames.SolidBlock, BoardPainter.Solid, BoardPixelsPerUnit);
        Add(ArtNames.UndestroyableBlock, BoardPainter.Undestroyable, BoardPixelsPerUnit);
        Add(ArtNames.ThrivingBlock, BoardPainter.Thriving, BoardPixelsPerUnit);
        Add(ArtNames.OutlineEdge, BoardPainter.OutlineEdge, BoardPixelsPerUnit);
        Add(ArtNames.OutlineOuterCorner, BoardPainter.OutlineOuterCorner, BoardPixelsPerUnit);
        Add(ArtNames.OutlineInnerCorner, BoardPainter.OutlineInnerCorner, BoardPixelsPerUnit);
        Add(ArtNames.OutlineEdgeAcross, BoardPainter.OutlineEdgeAcross, BoardPixelsPerUnit);
        foreach (bool outer in new[] { true, false })
            foreach (int qx in new[] { -1, 1 })
                foreach (int qy in new[] { -1, 1 })
                    Add(ArtNames.OutlineCorner(outer, qx, qy), () => BoardPainter.OutlineCorner(outer, qx, qy), BoardPixelsPerUnit);
        Add(ArtNames.IngredientArrow, BoardPainter.IngredientArrow, BoardPixelsPerUnit);
        Add(ArtNames.Marker5Sec, BoardPainter.Marker5Sec, BoardPixelsPerUnit);

        Add(ArtNames.FxStar, EffectPainter.Star, BoardPixelsPerUnit);
        Add(ArtNames.FxParticle, EffectPainter.Particle, BoardPixelsPerUnit);
        Add(ArtNames.FxStripe, EffectPainter.Stripe, BoardPixelsPerUnit);
        Add(ArtNames.FxSpark, EffectPainter.Spark, BoardPixelsPerUnit);
        Add(ArtNames.FxRing, EffectPainter.Ring, BoardPixelsPerUnit);
        Add(ArtNames.FxFlash, EffectPainter.Flash, BoardPixelsPerUnit);
        Add(ArtNames.TutorialHand, TutorialPainter.Hand, BoardPixelsPerUnit);
        Add(ArtNames.TutorialSheet, TutorialPainter.Sheet, UiPixelsPerUnit);

        Add(ArtNames.UiButtonGreen, () => UiPainter.Button(UiPainter.Green), UiPixelsPerUnit);
        Add(ArtNames.UiButtonOrange, () => UiPainter.Button(UiPainter.Orange), UiPixelsPerUnit);
        Add(ArtNames.UiButtonBlue, () => UiPainter.Button(UiPainter.Blue), UiPixelsPerUnit);
        Add(ArtNames.UiButtonRound, UiPainter.RoundButton, UiPixelsPerUnit);
        Add(ArtNames.UiPanel, UiPainter.Panel, UiPixelsPerUnit);
        Add(ArtNames.UiStar, () => UiPainter.Star(true), UiPixelsPerUnit);
        Add(ArtNames.UiStarEmpty, () => UiPainter.Star(false), UiPixelsPerUnit);
        Add(ArtNames.TargetScore, UiPainter.ScoreTarget, UiPixelsPerUnit);
        Add(ArtNames.UiBarFrame, UiPainter.BarFrame, UiPixelsPerUnit);
        Add(ArtNames.UiBarFill, UiPainter.BarFill, UiPixelsPerUnit);
        Add(ArtNames.UiGem, UiPainter.Gem, UiPixelsPerUnit);
        Add(ArtNames.UiHeart, UiPainter.Heart, UiPixelsPerUnit);
        Add(ArtNames.UiCheck, UiPainter.Check, UiPixelsPerUnit);
        Add(ArtNames.UiCross, UiPainter.Cross, UiPixelsPerUnit);
        Add(ArtNames.UiLock, UiPainter.LockIcon, UiPixelsPerUnit);

        Add(ArtNames.MapNode, () => MapPainter.Node(false), MapPainter.Ppu);
        Add(ArtNames.MapNodeLocked, () => MapPainter.Node(true), MapPainter.Ppu);
        Add(ArtNames.MapNodeGlow, MapPainter.Glow, MapPainter.Ppu);
        Add(ArtNames.MapMarker, MapPainter.Marker, MapPainter.Ppu);
        Add(ArtNames.MapClouds, MapPainter.Clouds, 40f);
        Add(ArtNames.MapHardBadge, MapPainter.HardBadge, MapPainter.Ppu);
        for (int n = 0; n <= 3; n++)
        {
            int earned = n;
            Add(ArtNames.MapSolidStars(earned), () => MapPainter.SolidStars(earned), MapPainter.Ppu);
        }
        for (int k = 0; k <= 4; k++)
        {
            int kind = k;
            Add(ArtNames.MapGoal(kind), () => MapPainter.Goal(kind), MapPainter.Ppu);
        }
        BoostPictures(Add);
        return list.ToArray();
    }

    /// <summary>
    /// Paints every picture. With an override folder, each NAME.png in it replaces the picture NAME;
    /// files that cannot be read are skipped and reported in <see cref="Warnings"/>.
    /// </summary>
    /// <param name="deferred">
    /// Learn each picture's size now and paint its pixels only when something reads them (a host without a
    /// window never does); sizes, and so every layout, are the same either way.
    /// </param>
    public static ArtLibrary Generate(string? overrideDir = null, bool deferred = false)
    {
        var lib = new ArtLibrary(deferred);
        var recipes = RecipeList;
        var made = new Sprite[recipes.Length];
        void Make(int i)
        {
            var r = recipes[i];
            Texture2D tex;
            if (deferred)
            {
                var (w, h) = Canvas.SizeOf(r.Paint);
                tex = new Texture2D(r.Name, w, h, () => r.Paint().ToPixels());
            }
            else tex = r.Paint().ToTexture(r.Name);
            made[i] = Sprite.FromTexture(tex, r.PixelsPerUnit, r.Name);
        }
        // Pictures are independent, so paint them side by side. Sizes alone take a few milliseconds on one
        // thread, less than setting other threads to work.
        if (deferred)
            for (int i = 0; i < recipes.Length; i++) Make(i);
        else Parallel.For(0, recipes.Length, Make);
        foreach (var s in made) lib.Put(s);
        if (overrideDir != null) lib.LoadOverrides(overrideDir);
        return lib;
    }

    void Put(Sprite s)
    {
        if (!_sprites.ContainsKey(s.Name)) _order.Add(s.Name);
        _sprites[s.Name] = s;
    }

    public Sprite Get(string name) =>
        _sprites.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"no picture named '{name}'");

    public bool TryGet(string name, [NotNullWhen(true)] out Sprite? sprite) => _sprites.TryGetValue(name, out sprite);

    /// <summary>Portrait level backdrop (540×960), one of <see cref="BackdropCount"/> looks; any index is folded into range.</summary>
    public Sprite Backdrop(int index)
    {
        int i = ((index % BackdropCount) + BackdropCount) % BackdropCount;
        lock (_backdropLocks[i])
        {
            if (_backdrops[i] is { } cached) return cached;
            // Backdrops are large, so they are painted on first use rather than at start-up.
            var tex = _backdropOverrides.TryGetValue(i, out var o) ? o
                : _deferred ? new Texture2D(ArtNames.Backdrop(i), BackdropWidth, BackdropHeight, () => BackdropPainter.Paint(i, BackdropWidth, BackdropHeight).Pixels)
                : BackdropPainter.Paint(i, BackdropWidth, BackdropHeight);
            float ppu = tex.Width / (BackdropWidth / UiPixelsPerUnit);
            return _backdrops[i] = Sprite.FromTexture(tex, ppu, ArtNames.Backdrop(i));
        }
    }

    /// <summary>
    /// Paints every backdrop on other threads, so the first level of each look does not wait for its picture
    /// (a backdrop asked for meanwhile waits only for its own; a deferred library paints its pixels here too).
    /// </summary>
    public void PaintBackdropsInBackground() =>
        Task.Run(() => Parallel.For(0, BackdropCount, i => _ = Backdrop(i).Texture.Pixels));

    void LoadOverrides(string dir)
    {
        // Each file is size-checked before it is read and before it is decoded.
        foreach (var (path, tex) in OverrideFolder.Read(dir, ".png", "art", "picture",
                     p => Png.DecodeFile(p, Path.GetFileNameWithoutExtension(p)), _warnings))
        {
            string name = Path.GetFileNameWithoutExtension(path);
            if (TryBackdropIndex(name, out int bi)) { _backdropOverrides[bi] = tex; continue; }
            if (_sprites.TryGetValue(name, out var old))
            {
                // Keep the world width of the picture it replaces so layouts do not change.
                float ppu = tex.Width / old.Size.X;
                _sprites[name] = new Sprite(name, tex, new RectInt(0, 0, tex.Width, tex.Height), old.Pivot, ppu);
            }
            else
            {
                _warnings.Add($"art override '{Path.GetFileName(path)}' matches no built-in picture; added as a new one");
                Put(Sprite.FromTexture(tex, UiPixelsPerUnit, name));
            }
        }
    }

    static bool TryBackdropIndex(string name, out int index)
    {
        index = -1;
        const string prefix = "backdrop_";
        return name.StartsWith(prefix, StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(prefix.Length), System.Globalization.NumberStyles.None, null, out index)
            && index < BackdropCount;
    }

    /// <summary>The program's icon (the window's, the desktop entry's), painted on its own: the game never draws it.</summary>
    public static Texture2D AppIcon() => IconPainter.Icon().ToTexture("icon");

    /// <summary>All pictures and backdrops laid out on one sheet, for checking the art at a glance.</summary>
    public Texture2D ContactSheet() => ContactSheet(_order, 168, 10, withBackdrops: true);

    internal Texture2D ContactSheet(IEnumerable<string> names, int tile, int cols, bool withBackdrops)
    {
        const int pad = 8;
        var items = new List<Sprite>();
        foreach (var name in names) items.Add(Get(name));
        int rows = (items.Count + cols - 1) / cols;
        int backdropH = withBackdrops ? 400 : 0, backdropW = backdropH * BackdropWidth / BackdropHeight;
        int width = cols * tile;
        int height = rows * tile + (withBackdrops ? backdropH + 2 * pad : 0);
        var sheet = new Texture2D("contact_sheet", width, height);
        var px = sheet.Pixels;
        // Dark chequer close to the board's own tones, so art is judged against what it will sit on.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                bool odd = ((x / 24) + (y / 24)) % 2 == 1;
                px[i] = (byte)(odd ? 52 : 44); px[i + 1] = (byte)(odd ? 48 : 40); px[i + 2] = (byte)(odd ? 96 : 84); px[i + 3] = 255;
            }
        for (int k = 0; k < items.Count; k++)
        {
            int cx = (k % cols) * tile, cy = (k / cols) * tile;
            Blit(sheet, items[k].Texture, cx + pad, cy + pad, tile - 2 * pad, tile - 2 * pad);
        }
        for (int b = 0; withBackdrops && b < BackdropCount; b++)
            Blit(sheet, Backdrop(b).Texture, pad + b * (backdropW + pad), rows * tile + pad, backdropW, backdropH);
        return sheet;
    }

    public void SaveContactSheet(string path) => File.WriteAllBytes(path, Png.Encode(ContactSheet()));

    /// <summary>Scales the source to fit the box (bilinear, keeping aspect) and lays it over the destination.</summary>
    internal static void Blit(Texture2D dst, Texture2D src, int bx, int by, int bw, int bh)
    {
        float k = MathF.Min(bw / (float)src.Width, bh / (float)src.Height);
        int w = Math.Max(1, (int)(src.Width * k)), h = Math.Max(1, (int)(src.Height * k));
        int ox = bx + (bw - w) / 2, oy = by + (bh - h) / 2;
        var sp = src.Pixels;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Average the source footprint so downscaled pictures stay smooth.
                float sx0 = x / k, sy0 = y / k, sx1 = (x + 1) / k, sy1 = (y + 1) / k;
                Vector4 acc = default; int n = 0;
                int stepX = Math.Max(1, (int)((sx1 - sx0) / 3)), stepY = Math.Max(1, (int)((sy1 - sy0) / 3));
                for (int yy = (int)sy0; yy < Math.Min(src.Height, (int)MathF.Ceiling(sy1)); yy += stepY)
                    for (int xx = (int)sx0; xx < Math.Min(src.Width, (int)MathF.Ceiling(sx1)); xx += stepX)
                    {
                        int si = (yy * src.Width + xx) * 4;
                        float a = sp[si + 3] / 255f;
                        acc += new Vector4(sp[si] * a, sp[si + 1] * a, sp[si + 2] * a, a);
                        n++;
                    }
                if (n == 0) continue;
                acc /= n;
                if (acc.W <= 0f) continue;
                int di = ((oy + y) * dst.Width + ox + x) * 4;
                var dp = dst.Pixels;
                float ia = 1f - acc.W;
                dp[di] = (byte)Math.Clamp(acc.X + dp[di] * ia, 0, 255);
                dp[di + 1] = (byte)Math.Clamp(acc.Y + dp[di + 1] * ia, 0, 255);
                dp[di + 2] = (byte)Math.Clamp(acc.Z + dp[di + 2] * ia, 0, 255);
                dp[di + 3] = (byte)Math.Clamp(acc.W * 255f + dp[di + 3] * ia, 0, 255);
            }
    }

    static void BoostPictures(Action<string, Func<Canvas>, float> add)
    {
        add("boost_extra_moves", BoostPainter.ExtraMoves, UiPixelsPerUnit);
        add("boost_extra_time", BoostPainter.ExtraTime, UiPixelsPerUnit);
        add("boost_bomb", BoostPainter.Bomb, UiPixelsPerUnit);
        add("boost_random_color", BoostPainter.RandomColor, UiPixelsPerUnit);
        add("boost_hand", BoostPainter.Hand, UiPixelsPerUnit);
        add("boost_packages", BoostPainter.Packages, UiPixelsPerUnit);
        add("boost_stripes", BoostPainter.Stripes, UiPixelsPerUnit);
        add("boost_colorful_bomb", BoostPainter.ColorfulBomb, UiPixelsPerUnit);
        add("boost_badge", BoostPainter.Badge, UiPixelsPerUnit);
        add("boost_plus", BoostPainter.Plus, UiPixelsPerUnit);
        add("boost_locked", BoostPainter.Locked, UiPixelsPerUnit);
        add("boost_armed", BoostPainter.Armed, UiPixelsPerUnit);
        add("ui_sound", BoostPainter.Sound, UiPixelsPerUnit);
        add("ui_music", BoostPainter.Music, UiPixelsPerUnit);
        add("ui_off", BoostPainter.Off, UiPixelsPerUnit);
        add("ui_gear", BoostPainter.Gear, UiPixelsPerUnit);
        add("ui_pause", BoostPainter.Pause, UiPixelsPerUnit);
    }
}
