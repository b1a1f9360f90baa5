using System.Globalization;
using Tilefall.Art;
using Tilefall.Engine;
using Tilefall.Navigation;
using Path = Tilefall.Navigation.Path;

namespace Tilefall;

/// <summary>
/// Builds the level map from its layout file: the picture, the path, a node for every level it can place, the
/// player's marker and the bar of lives, gems and settings. Problems of the layout are logged, never fatal.
/// </summary>
public static class MapScene
{
    /// <summary>World size of a node's button.</summary>
    public const float NodeSize = 0.92f;

    /// <summary>Pictures of the map (painted by the art library).</summary>
    public static class Art
    {
        public const string Node = ArtNames.MapNode, NodeLocked = ArtNames.MapNodeLocked, NodeGlow = ArtNames.MapNodeGlow;
        public const string Lock = ArtNames.UiLock, Star = ArtNames.UiStar, StarSlot = ArtNames.UiStarEmpty, Marker = ArtNames.MapMarker;
        public static string SolidStars(int n) => ArtNames.MapSolidStars(n);
        /// <summary>Goal badges by goal kind 0-3, then 4 for a timed level.</summary>
        public static string Goal(int kind) => ArtNames.MapGoal(kind);

        public static Sprite Get(string name) => GameArt.Get(name);
    }

    /// <summary>Paints the map picture for a layout; set by the art library.</summary>
    public static Func<MapLayout, MapPictureTiles>? Pictures { get => Installed.Current.MapPictures; set => Installed.Current.MapPictures = value; }

    public static GameObject Build(MapCamera? camera)
    {
        var layout = LoadLayout(out var onDisk);
        var root = new GameObject("LevelsMap");
        var map = root.AddComponent<LevelsMap>();
        root.AddComponent<MapPointer>();

        var picture = new GameObject("Picture", root.transform).AddComponent<MapPicture>();
        picture.Tiles = Pictures?.Invoke(layout);

        var pathGo = new GameObject("Path", root.transform);
        var path = pathGo.AddComponent<Path>();
        path.IsCurved = layout.IsCurved;
        for (int i = 0; i < layout.Points.Count; i++)
        {
            var wp = new GameObject("Waypoint" + i.ToString(CultureInfo.InvariantCulture), pathGo.transform);
            wp.transform.position = new Vector3(layout.Points[i], 0);
            path.Waypoints.Add(wp.transform);
        }

        // A listed level file is taken as there without touching it: a map of thousands of levels reads none of
        // them up front. Anything else (a text given in memory, a name without .txt) is asked for.
        var listed = new HashSet<int>(onDisk);
        int whole = 0;
        foreach (var (number, point) in layout.Levels)
        {
            if (!listed.Contains(number) && !Resources.HasText(LevelSource.LevelPath(number))) continue; // logged by the layout check
            var node = BuildNode(root.transform, number, path.Waypoints[point]);
            if (whole++ < WholeNodes) BuildNodeParts(node);
            map.AddLevel(node);
        }
        map.NodeParts = BuildNodeParts;

        var character = new GameObject("Character", root.transform);
        var mover = character.AddComponent<WaypointsMover>();
        mover.Path = path;
        mover.Speed = layout.Speed;
        var markerArt = new GameObject("Marker", character.transform);
        var marker = markerArt.AddComponent<SpriteRenderer>();
        marker.sprite = Art.Get(Art.Marker);
        marker.sortingLayerName = SortingLayerNames.Items;
        marker.size = new Vector2(0.78f, 0.98f);
        markerArt.AddComponent<MarkerBob>();
        var glowGo = new GameObject("Glow", character.transform);
        var glow = glowGo.AddComponent<SpriteRenderer>();
        glow.sprite = Art.Get(Art.NodeGlow);
        glow.sortingLayerName = SortingLayerNames.Board;
        glow.sortingOrder = -1;
        glow.size = new Vector2(NodeSize * 1.6f, NodeSize * 1.6f);
        glowGo.AddComponent<GlowPulse>();
        if (path.Waypoints.Count > 0) character.transform.position = path.Waypoints[0].position;

        map.WaypointsMover = mover;
        map.TranslationType = TranslationType.Walk;
        map.StarsType = StarsType.Separated;
        map.StarsEnabled = true;
        map.IsClickEnabled = true;
        map.IsConfirmationEnabled = false;
        map.IsGenerated = true;
        var area = ScrollArea(layout, map);
        if (area.Top < layout.Bounds.Top - 0.01f)
            ComingSoon(root.transform, map.GetMapLevels()[^1].transform.position.X, area.Top - 1.8f);
        if (camera != null)
        {
            camera.SetBounds(area);
            camera.PictureWidth = picture.Tiles != null ? picture.Tiles.Placement(0).size.X : layout.Bounds.Width;
        }

        MapHud.Build(root.transform, layout);
        root.AddComponent<MapRegionMusic>().Layout = layout;
        return root;
    }

    /// <summary>Clouds over the rest of the road, saying that more levels are on their way.</summary>
    static void ComingSoon(Transform map, float x, float y)
    {
        var go = new GameObject("ComingSoon", map);
        go.transform.position = new Vector3(0, y, 0);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Art.Get(ArtNames.MapClouds);
        sr.sortingLayerName = SortingLayerNames.Board;
        sr.sortingOrder = 20;
        sr.size = new Vector2(16, 3);
        var label = new GameObject("Label", go.transform);
        // Over the last level, where the camera stands when the player gets here.
        label.transform.position = new Vector3(Math.Clamp(x, -1.2f, 1.2f), y + 0.15f, 0);
        var text = label.AddComponent<TextRenderer>();
        text.text = "More levels coming soon!";
        text.fontSize = 0.38f;
        text.color = Color.FromHex(0x6A4FC8);
        text.outlineColor = Color.White;
        text.outlineWidth = 0.03f;
        text.sortingLayerName = SortingLayerNames.Board;
        text.sortingOrder = 21;
    }

    /// <summary>
    /// The layout's bounds, ending a little above the last level placed: a path whose levels are not made yet is
    /// not scrolled through.
    /// </summary>
    static MapBounds ScrollArea(MapLayout layout, LevelsMap map)
    {
        var b = layout.Bounds;
        var levels = map.GetMapLevels();
        if (levels.Count == 0) return b;
        float last = float.MinValue;
        foreach (var l in levels) last = Math.Max(last, l.transform.position.Y);
        float top = Math.Clamp(last + 4.2f, Math.Min(b.Top, b.Bottom + 10.6f), b.Top);
        return b with { Top = top };
    }

    /// <summary>The layout file, with its problems logged; a plain path for every level when there is none.</summary>
    static MapLayout LoadLayout(out IReadOnlyList<int> onDisk)
    {
        var resources = World.Current.Resources;
        onDisk = new LevelSource(resources.Root).LevelNumbers();
        string? text = resources.LoadText(MapLayout.ResourcePath, out string? unreadable);
        if (text == null)
        {
            int count = Math.Max(1, onDisk.Count == 0 ? 1 : onDisk[^1]);
            Debug.LogError($"{unreadable ?? $"{MapLayout.FileName} is missing from the content folder"}: the {count} levels are laid along a plain path.");
            return MapLayout.Generate(count);
        }
        var layout = MapLayout.Parse(text, MapLayout.FileName);
        foreach (var p in layout.Problems) Debug.LogError("Map layout: " + p);
        foreach (var p in layout.CheckAgainst(onDisk, MapLayout.FileName)) Debug.LogError("Map layout: " + p);
        return layout;
    }

    /// <summary>
    /// Nodes made whole with the map: a map of up to this many levels (the shipped one has 50) is made at once. The
    /// nodes after them get their pictures when they first come into view, so the first scene of a folder of
    /// thousands of levels costs about what a short map does.
    /// </summary>
    public const int WholeNodes = 64;

    /// <summary>A node without its pictures: where it stands, its number and what a click on it needs.</summary>
    static MapLevel BuildNode(Transform parent, int number, Transform pivot)
    {
        var go = new GameObject("Level" + number.ToString(CultureInfo.InvariantCulture), parent);
        go.transform.position = pivot.position;
        var level = go.AddComponent<MapLevel>();
        level.Number = number;
        level.PathPivot = pivot;
        go.AddComponent<CircleCollider2D>().radius = NodeSize * 0.52f;
        return level;
    }

    /// <summary>The node's pictures: the button, its number, the goal badge (which reads the level's files), the padlock, the "Hard" tag and the stars.</summary>
    static void BuildNodeParts(MapLevel level)
    {
        var go = level.gameObject;

        SpriteRenderer Picture(Transform under, string name, string sprite, Vector2 at, float size, int order)
        {
            var child = new GameObject(name, under);
            child.transform.localPosition = new Vector3(at, 0);
            var sr = child.AddComponent<SpriteRenderer>();
            sr.sprite = Art.Get(sprite);
            sr.sortingLayerName = SortingLayerNames.Board;
            sr.sortingOrder = order;
            var s = sr.sprite.Size;
            sr.size = new Vector2(size, size * s.Y / s.X);
            return sr;
        }

        var button = Picture(go.transform, "Button", Art.Node, Vector2.Zero, NodeSize, 0);
        level.Button = button;
        level.OpenSprite = Art.Get(Art.Node);
        level.LockedSprite = Art.Get(Art.NodeLocked);

        var numberGo = new GameObject("Number", button.transform);
        numberGo.transform.localPosition = new Vector3(0, 0.02f, 0);
        var label = numberGo.AddComponent<TextRenderer>();
        label.fontSize = NodeSize * 0.44f;
        label.color = Color.White;
        label.outlineColor = Color.FromHex(0x5A2A0A);
        label.outlineWidth = 0.022f;
        label.sortingLayerName = SortingLayerNames.Board;
        label.sortingOrder = 2;
        numberGo.AddComponent<MapLevelNumber>();
        level.NumberLabel = label;

        var icon = Picture(go.transform, "TargetIcon", Art.Goal(0), new Vector2(NodeSize * 0.4f, -NodeSize * 0.32f), NodeSize * 0.42f, 4);
        icon.sprite = null; // shown once the level's files are read, rather than a wrong badge first
        var target = icon.gameObject.AddComponent<MapTargetIcon>();
        for (int k = 0; k < 5; k++) target.targetSprite[k] = Art.Get(Art.Goal(k));

        // The padlock is a badge beside the number (where the stars stand once it opens), so a locked level still
        // shows which it is.
        level.Lock = Picture(go.transform, "Lock", Art.Lock, new Vector2(-NodeSize * 0.38f, NodeSize * 0.3f), NodeSize * 0.34f, 4).gameObject;

        // A ribbon over the button's lower rim, clear of the stars of the node below.
        var hard = Picture(go.transform, "Hard", ArtNames.MapHardBadge, new Vector2(0, -NodeSize * 0.5f), NodeSize * 0.78f, 7);
        var hardText = new GameObject("Label", hard.transform);
        hardText.transform.localPosition = new Vector3(0, 0.01f, 0);
        var word = hardText.AddComponent<TextRenderer>();
        word.text = "Hard";
        word.fontSize = NodeSize * 0.2f;
        word.color = Color.White;
        word.outlineColor = Color.FromHex(0x6A0A1C);
        word.outlineWidth = 0.014f;
        word.sortingLayerName = SortingLayerNames.Board;
        word.sortingOrder = 8;
        level.HardBadge = hard.gameObject;
        level.SetHard(level.IsHard);

        // Stars in an arc above the button, the middle one raised.
        var stars = new GameObject("StarsHoster", go.transform);
        var slots = new GameObject("Slots", stars.transform);
        level.StarsHoster = stars;
        level.StarSlots = slots;
        var starObjects = new GameObject[3];
        for (int s = 0; s < 3; s++)
        {
            var at = new Vector2((s - 1) * NodeSize * 0.34f, NodeSize * (s == 1 ? 0.6f : 0.5f));
            Picture(slots.transform, "Slot" + (s + 1), Art.StarSlot, at, NodeSize * 0.36f, 5);
            starObjects[s] = Picture(stars.transform, "Star" + (s + 1), Art.Star, at, NodeSize * 0.38f, 6).gameObject;
        }
        (level.Star1, level.Star2, level.Star3) = (starObjects[0], starObjects[1], starObjects[2]);

        var solid = new GameObject("SolidStarsHoster", go.transform);
        level.SolidStarsHoster = solid;
        var solidObjects = new GameObject[4];
        for (int s = 0; s < 4; s++)
            solidObjects[s] = Picture(solid.transform, "SolidStars" + s, Art.SolidStars(s), new Vector2(0, -NodeSize * 0.56f), NodeSize * 1.05f, 5).gameObject;
        (level.SolidStars0, level.SolidStars1, level.SolidStars2, level.SolidStars3) = (solidObjects[0], solidObjects[1], solidObjects[2], solidObjects[3]);
        level.UpdateStarsType(StarsType.Separated);
    }
}

/// <summary>
/// The marker's gentle hop. It rides above the character while walking; standing on a level it steps to the
/// side away from the next level's node, since the nodes lie closer together than the pin is tall and it would
/// stand over the next one's lock.
/// </summary>
public class MarkerBob : Behaviour
{
    public float Height = 0.08f, Speed = 3.2f;
    /// <summary>Where the pin stands, over the character and beside a level's node.</summary>
    public static readonly Vector2 Above = new(0, 0.82f), Beside = new(0.8f, 0.38f);
    float _phase;
    Vector2 _at = Above;

    protected override void Update()
    {
        _phase += Time.deltaTime * Speed;
        var goal = Standing();
        _at = Time.deltaTime <= 0 ? goal : Blend.Lerp(_at, goal, Math.Min(1, Time.deltaTime * 10));
        transform.localPosition = new Vector3(_at.X, _at.Y + Height * MathF.Abs(MathF.Sin(_phase)), 0);
    }

    /// <summary>The pin's place now: beside the level the character stands on, away from the next node (or the one before).</summary>
    Vector2 Standing()
    {
        var map = LevelsMap._instance;
        var here = map?.CharacterLevel;
        var character = transform.parent;
        if (map == null || here == null || character == null || map.WaypointsMover is { IsRunning: true }) return Above;
        var p = here.transform.position;
        if (Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(character.position.X, character.position.Y)) > 0.05f) return Above;
        var levels = map.GetMapLevels();
        int i = levels.IndexOf(here);
        var other = i + 1 < levels.Count ? levels[i + 1] : i > 0 ? levels[i - 1] : null;
        float away = other == null || other.transform.position.X > p.X ? -1 : 1;
        return new Vector2(away * Beside.X, Beside.Y);
    }
}

/// <summary>The glow under the marker's level breathes slowly.</summary>
public class GlowPulse : Behaviour
{
    float _phase;

    protected override void Update()
    {
        _phase += Time.deltaTime * 2.4f;
        float k = 1f + 0.07f * MathF.Sin(_phase);
        transform.localScale = new Vector3(k, k, 1);
        var sr = GetComponent<SpriteRenderer>();
        if (sr != null) sr.color = new Color(1, 1, 1, 0.75f + 0.25f * MathF.Sin(_phase));
    }
}

/// <summary>Tiles of a map picture, painted when first shown.</summary>
public sealed class MapPictureTiles
{
    public required int Count { get; init; }
    /// <summary>World rectangle of a tile: centre x, centre y, width, height.</summary>
    public required Func<int, (Vector2 centre, Vector2 size)> Placement { get; init; }
    public required Func<int, Sprite> Paint { get; init; }
}

/// <summary>
/// The map picture, in tiles: a tile is painted and shown only once the camera comes near it, so a long map costs
/// neither start-up time nor drawing for the parts off screen.
/// </summary>
public class MapPicture : Behaviour
{
    public MapPictureTiles? Tiles;
    SpriteRenderer[] _tiles = [];

    protected override void Start()
    {
        if (Tiles == null) return;
        _tiles = new SpriteRenderer[Tiles.Count];
        for (int i = 0; i < Tiles.Count; i++)
        {
            var go = new GameObject("Tile" + i.ToString(CultureInfo.InvariantCulture), transform);
            var (centre, size) = Tiles.Placement(i);
            go.transform.position = new Vector3(centre, 0);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sortingLayerName = SortingLayerNames.Background;
            sr.size = size;
            sr.enabled = false;
            _tiles[i] = sr;
        }
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam == null || Tiles == null) return;
        float half = cam.orthographicSize, y = cam.transform.position.Y;
        for (int i = 0; i < _tiles.Length; i++)
        {
            var (centre, size) = Tiles.Placement(i);
            // Painted a view ahead each way, so a fling never meets an unpainted tile; drawn only when in view.
            bool near = centre.Y + size.Y / 2 > y - 3 * half && centre.Y - size.Y / 2 < y + 3 * half;
            bool seen = centre.Y + size.Y / 2 > y - half && centre.Y - size.Y / 2 < y + half;
            var sr = _tiles[i];
            if (near && sr.sprite == null) sr.sprite = Tiles.Paint(i);
            sr.enabled = seen;
        }
    }
}
