/*
 * Tests the level map in a headless game: which nodes are open, what they show, how clicks are
 * answered and how the marker walks. MapWith stores stars in preferences before the scene loads,
 * and the tests then reach the running map through static instances, so the scene has to be loaded
 * before Map is used. A level opens when the one before it has stars. The second class loads the
 * map at several window sizes and looks for nodes that are covered or cut off.
 */
using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Map;

public class LevelsMapTests
{
    /// <summary>
    /// The stars have to be stored before the scene loads, as that is when the map reads them. The
    /// short run lets the scene come up, and the assertion stops a test early if the game is not on
    /// the map.
    /// </summary>
    static HeadlessHost MapWith(params (int level, int stars)[] stored)
    {
        var prefs = new MemoryPreferences();
        foreach (var (level, stars) in stored) prefs.SetInt(PreferencesMapProgressManager.GetLevelKey(level), stars);
        var host = TestGame.Start(prefs: prefs);
        host.LoadScene(GameScene.Name);
        host.RunFor(0.2f);
        Assert.Equal(GameState.Map, LevelManager.THIS.gameStatus);
        return host;
    }

    static LevelsMap Map => LevelsMap._instance!;

    static int[] Unlocked() => Map.GetMapLevels().Where(l => !l.IsLocked).Select(l => l.Number).ToArray();

    /// <summary>
    /// Stored stars, the open levels and the marker's level. In the gap case level 4 stays locked
    /// because 3 has no stars, although 4 has one; that star opens 5, where the marker stands.
    /// </summary>
    public static TheoryData<(int, int)[], int[], int> Progress => new()
    {
        { [], [1], 1 },                                              // a fresh profile
        { [(1, 3), (2, 1), (3, 2), (4, 1)], [1, 2, 3, 4, 5], 5 },    // stars for 1 to 4
        { [(1, 2), (2, 3), (4, 1)], [1, 2, 3, 5], 5 },               // a gap at 3: 4 stays locked, 5 opens
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void Stars_unlock_the_next_level_and_the_marker_stands_on_the_highest_open_one((int, int)[] stored, int[] unlocked, int marker)
    {
        var host = MapWith(stored);

        Assert.Equal(unlocked, Unlocked());
        // Nodes far off the view are made when it comes near them.
        foreach (var level in Map.GetMapLevels().Where(l => l.NumberLabel != null))
        {
            Assert.Equal(level.IsLocked, level.Lock!.activeSelf);
            // For a level that was not stored, FirstOrDefault gives the tuple (0, 0), so zero
            // stars are expected.
            Assert.Equal(stored.FirstOrDefault(s => s.Item1 == level.Number).Item2, level.StarsCount);
        }
        Assert.Equal(marker, Map.CharacterLevel!.Number);
        // Exact equality holds because the marker is placed at its level on loading; no walk is
        // under way.
        Assert.Equal(Map.GetLevel(marker)!.PathPivot!.position, Map.WaypointsMover!.transform.position);
        host.ThrowIfErrors();
    }

    /// <summary>
    /// Stars stored for level 3, stars now earned, stars stored afterwards and the logged refusal.
    /// Null means that there is no entry, which is different from 0. One to three stars are valid.
    /// </summary>
    public static TheoryData<int?, int, int?, string?> Completions => new()
    {
        { 3, 2, 3, null },      // keeps the best
        { 1, 2, 2, null },
        { null, 1, 1, null },
        { null, 0, null, "Can't complete level 3. Invalid stars count 0." },
        { null, 4, null, "Can't complete level 3. Invalid stars count 4." },
    };

    [Theory]
    [MemberData(nameof(Completions))]
    public void CompleteLevel_keeps_the_best_and_refuses_invalid_counts(int? stored, int stars, int? after, string? line)
    {
        // Level 2 needs a star in both branches, or level 3 would be locked and refused for that
        // reason.
        var progress = stored is { } s ? new[] { (2, 1), (3, s) } : new[] { (2, 1) };
        var host = MapWith([(1, 1), .. progress]);
        string key = PreferencesMapProgressManager.GetLevelKey(3);

        LevelsMap.CompleteLevel(3, stars);

        Assert.Equal(after, host.World.Prefs.HasKey(key) ? host.World.Prefs.GetInt(key) : null);
        if (line != null) Assert.True(host.Log.Contains(line));
        // No step is run in between, so the node must be updated within the call itself.
        if (after is { } a) Assert.Equal(a, Map.GetLevel(3)!.StarsCount); // the nodes follow at once
    }

    [Fact]
    public void A_locked_level_cannot_be_completed()
    {
        var host = MapWith();

        // On a fresh profile level 1 is the one open level. The star count 2 is valid, so the lock
        // is the sole reason to refuse.
        LevelsMap.CompleteLevel(3, 2);

        Assert.False(host.World.Prefs.HasKey(PreferencesMapProgressManager.GetLevelKey(3)));
        Assert.True(host.Log.Contains("Can't complete locked level 3."));
    }

    [Fact]
    public void Clicking_a_locked_node_raises_nothing_and_the_marker_is_refused()
    {
        var host = MapWith((1, 2));
        var selected = new List<int>();
        LevelsMap.LevelSelected += (_, e) => selected.Add(e.Number);

        MapKit.ClickNode(host, 3);
        host.RunFor(0.1f);
        // Read 0.1 seconds after the click, in the middle of the shake; by 0.4 seconds the padlock
        // must be upright again.
        Assert.NotEqual(0f, Map.GetLevel(3)!.Lock!.transform.localRotation); // the padlock shakes
        host.RunFor(0.3f);

        Assert.Equal(0f, Map.GetLevel(3)!.Lock!.transform.localRotation);
        Assert.Contains(host.Audio.History, p => p.Clip == SoundBase.Instance!.wrongMatch!.Name);
        Assert.Empty(selected);
        Assert.True(host.Log.Contains("Can't go to locked level number 3."));
        Assert.False(Panels.Find("MenuPlay")!.activeSelf);
        // The star on level 1 opens level 2, so the marker started there and has not moved.
        Assert.Equal(2, Map.CharacterLevel!.Number);
    }

    [Fact]
    public void Every_node_shows_its_number_and_a_locked_click_says_which_level_opens_it()
    {
        // Opens levels 1 to 3, which leaves 5 locked for the click below.
        var host = MapWith((1, 2), (2, 1));
        foreach (var level in Map.GetMapLevels().Where(l => l.NumberLabel != null))
        {
            Assert.True(level.NumberLabel!.gameObject.activeInHierarchy, $"level {level.Number} shows no number");
            Assert.Equal(level.Number.ToString(), level.NumberLabel.text);
        }
        var note = GameObject.Find("MapHud")!.transform.Find("LockedNote")!.gameObject;
        Assert.False(note.activeSelf);

        MapKit.ClickNode(host, 5);
        Assert.True(note.activeSelf);
        Assert.Equal("Level 5 opens when you win level 4.", note.transform.Find("Text")!.GetComponent<UIText>()!.text);
        // The note may still be visible, so the check is that its text has not been replaced by
        // one for level 2.
        MapKit.ClickNode(host, 2);                    // an open level says nothing of the kind
        Assert.Equal("Level 5 opens when you win level 4.", note.transform.Find("Text")!.GetComponent<UIText>()!.text);
        host.RunFor(3.2f);
        Assert.False(note.activeSelf);                // and the note goes by itself
        host.ThrowIfErrors();
    }

    [Fact]
    public void A_level_its_text_marks_hard_wears_the_hard_tag_and_the_others_do_not()
    {
        var host = TestGame.Start();
        // The texts are replaced before the scene loads, so the map builds its nodes from them.
        host.World.Resources.SetText("Levels/2", "MODE 0\nSIZE 6/6\nLIMIT 0/20\nCOLOR LIMIT 5\nSTARS 1/2/3\nHARD\n");
        host.World.Resources.SetText("Levels/3", "MODE 0\nSIZE 6/6\nLIMIT 0/20\nCOLOR LIMIT 5\nSTARS 1/2/3\n");
        host.LoadScene(GameScene.Name);
        host.RunFor(0.3f);

        Assert.Equal((true, true), (MapKit.Node(2).IsHard, MapKit.Node(2).HardBadge!.activeSelf));
        Assert.Equal((false, false), (MapKit.Node(3).IsHard, MapKit.Node(3).HardBadge!.activeSelf));
        // This text is not replaced, so the check depends on the content: moving the HARD line
        // away from level 8 breaks it, and the play panel test below too.
        Assert.True(MapKit.Node(8).HardBadge!.activeSelf);   // the shipped hard level
        host.ThrowIfErrors();
    }

    [Theory]
    [InlineData(8, true)]
    [InlineData(7, false)]
    public void The_play_panel_of_a_hard_level_says_it_is_hard(int level, bool hard)
    {
        // One star on each of levels 1 to 8 opens both levels under test.
        var host = MapWith(Enumerable.Range(1, 8).Select(n => (n, 1)).ToArray());

        MapKit.ClickNode(host, level);
        host.RunFor(0.5f);

        Assert.True(Panels.Find("MenuPlay")!.activeSelf);
        Assert.Equal(hard, Panels.Find("MenuPlay")!.transform.Find("Image/Hard")!.gameObject.activeSelf);
        host.ThrowIfErrors();
    }

    [Fact]
    public void Clicking_an_open_node_opens_its_play_panel_and_the_marker_walks_there()
    {
        // The stars put the marker on level 3, so it has a real way to go back to level 1.
        var host = MapWith((1, 2), (2, 1));
        var selected = new List<int>();
        LevelsMap.LevelSelected += (_, e) => selected.Add(e.Number);

        MapKit.ClickNode(host, 1);

        Assert.Equal([1], selected);
        // The panel opens at once, without waiting for the marker, which walks on beneath it.
        Assert.True(Panels.Find("MenuPlay")!.activeSelf);
        Assert.Equal(1, host.World.Prefs.GetInt("OpenLevel"));
        host.RunUntil(() => Map.CharacterLevel!.Number == 1, 5, "the marker reaching level 1");
        Assert.Equal(Map.GetLevel(1)!.PathPivot!.position, Map.WaypointsMover!.transform.position);
        host.ThrowIfErrors();
    }

    public static TheoryData<bool, float, float, int> Pointer => new()
    {
        // clicks enabled?, scale while hovered, scale while pressed, selections after the release
        { true, 1.05f, 0.95f, 1 },
        { false, 1f, 1f, 0 },
    };

    [Theory]
    [MemberData(nameof(Pointer))]
    public void Hover_press_and_release_scale_and_select_only_while_clicks_are_enabled(bool enabled, float hovered, float pressed, int selections)
    {
        var host = MapWith();
        Map.IsClickEnabled = enabled;
        int selected = 0;
        LevelsMap.LevelSelected += (_, _) => selected++;
        var node = MapKit.Node(1);
        var at = host.WorldToScreen(node.transform.position);

        host.MovePointer(at);
        // Hovering takes effect on the next step, whereas press and release are checked without
        // one.
        host.Step();
        Assert.Equal(hovered, node.transform.localScale.X, 3);
        host.Press(at);
        Assert.Equal(pressed, node.transform.localScale.X, 3);
        host.Release(at);
        // The pointer is still over the node, yet the scale returns to 1 and not to the hovered
        // 1.05.
        Assert.Equal(1f, node.transform.localScale.X, 3);
        Assert.Equal(selections, selected);
    }

    [Fact]
    public void A_press_that_drags_the_map_chooses_no_level()
    {
        var host = MapWith();
        int selected = 0;
        LevelsMap.LevelSelected += (_, _) => selected++;
        var node = MapKit.Node(1).transform.position;

        // Starts on the node itself, so a press that is not recognised as a drag would select
        // level 1.
        host.Drag(node, node + new Vector3(0, 1.5f, 0));

        Assert.Equal(0, selected);
        Assert.False(Panels.Find("MenuPlay")!.activeSelf);
    }

    [Theory]
    [InlineData(0, false, false, false, 0)]
    [InlineData(1, true, false, false, 1)]
    [InlineData(2, true, true, false, 2)]
    [InlineData(3, true, true, true, 3)]
    public void UpdateStars_shows_the_stars_earned_in_both_kinds(int stars, bool star1, bool star2, bool star3, int solid)
    {
        MapWith();
        var node = MapKit.Node(1);

        node.UpdateStars(stars);

        // The separate stars add up, so two earned stars show the first and the second.
        Assert.Equal([star1, star2, star3], new[] { node.Star1!, node.Star2!, node.Star3! }.Select(s => s.activeSelf));
        var solids = new[] { node.SolidStars0!, node.SolidStars1!, node.SolidStars2!, node.SolidStars3! };
        // The solid kind has one picture for each count from 0 to 3, and exactly one of them may
        // be active. Both kinds are updated whichever of them the map is showing.
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == solid), solids.Select(s => s.activeSelf));
    }

    [Fact]
    public void Star_kinds_and_the_star_switch()
    {
        MapWith();
        var nodes = Map.GetMapLevels().Where(l => l.NumberLabel != null).ToList();

        // Nodes far from the view have no parts yet, so the list above leaves them out.
        Map.SetStarsType(StarsType.Solid);
        Assert.All(nodes, n => Assert.True(n.SolidStarsHoster!.activeSelf && !n.StarsHoster!.activeSelf));

        Map.SetStarsEnabled(true);
        // The switch shows the 0, 1, 2, 3, 0, … pattern until the next refresh.
        Assert.Equal([0, 1, 2, 3, 0], nodes.Take(5).Select(n => new[] { n.SolidStars0!, n.SolidStars1!, n.SolidStars2!, n.SolidStars3! }.ToList().FindIndex(s => s.activeSelf)));
        Map.SetStarsEnabled(false);
        Assert.All(nodes, n => Assert.False(n.SolidStarsHoster!.activeSelf || n.StarsHoster!.activeSelf));
    }

    /// <summary>
    /// Level text, goal list and the index of the expected picture. A score goal beside another
    /// goal does not decide the picture, whether it stands first or last. LIMIT 1 marks a timed
    /// level and outranks the goals, also with blanks around the slash.
    /// </summary>
    public static TheoryData<string, string?, int> Icons => new()
    {
        { "MODE 1\nLIMIT 0/20", "COLLECT color=1 count=5 icon=p\nSCORE count=100 icon=s", 1 },
        { "MODE 2\nLIMIT 0/20", "SCORE count=100 icon=s\nINGREDIENT count=2 icon=i", 2 },
        { "MODE 3\nLIMIT 0/20", "BLOCKS count=4 icon=b", 3 },
        { "MODE 0\nLIMIT 0/20", "SCORE count=100 icon=s", 0 },
        { "MODE 3\nLIMIT 0/20", null, 3 },                            // no goal list: the MODE line
        { "MODE 1\nLIMIT 1/90", "COLLECT color=1 count=5 icon=p", 4 }, // timed: picture 4 whatever the goals
        { "MODE 3\nLIMIT 1 / 60", "BLOCKS count=4 icon=b", 4 },
    };

    [Theory]
    [MemberData(nameof(Icons))]
    public void A_nodes_goal_icon_comes_from_the_levels_own_files(string level, string? goals, int picture)
    {
        var host = TestGame.Start();
        // Adds the remaining keywords, so that each case needs to state nothing but its mode and
        // limit.
        host.World.Resources.SetText("Levels/2", level + "\nSIZE 6/6\nCOLOR LIMIT 5\nSTARS 1/2/3\n");
        if (goals != null) host.World.Resources.SetText("Targets/Level2", goals);
        else host.World.Resources.SetText("Targets/Level2", null!);
        host.LoadScene(GameScene.Name);
        host.RunFor(0.3f);

        var icon = MapKit.Node(2).transform.Find("TargetIcon")!.gameObject;
        // Compares with the node's own picture list, so the test holds whatever the pictures are
        // called.
        Assert.Same(icon.GetComponent<MapTargetIcon>()!.targetSprite[picture], icon.GetComponent<SpriteRenderer>()!.sprite);
    }

    [Fact]
    public void Coming_back_with_a_new_level_open_the_marker_walks_there_along_the_curve()
    {
        var host = MapWith();
        Assert.Equal(1, Map.CharacterLevel!.Number);
        var from = Map.GetLevel(1)!.PathPivot!.position;
        var to = Map.GetLevel(2)!.PathPivot!.position;

        // Written straight to the preferences, so the map does not know of it until it is shown
        // again.
        host.World.Prefs.SetInt(PreferencesMapProgressManager.GetLevelKey(1), 2);
        // The status is Map already; setting it again must still refresh the nodes and start the
        // walk.
        LevelManager.THIS.gameStatus = GameState.Map; // the map is shown afresh, as after a won level
        host.Step();
        Assert.Equal(2, Map.GetMapLevels().Count(l => !l.IsLocked));
        Assert.True(Map.WaypointsMover!.IsRunning);

        // Keeps the greatest distance from the straight line between the two levels seen during
        // the walk. A marker that cut straight across would stay near 0.
        float offChord = 0;
        // The condition also does the measuring: it is evaluated while the host runs, records the
        // position, and ends the run when the marker stops.
        host.RunUntil(() =>
        {
            var p = Map.WaypointsMover.transform.position;
            offChord = MathF.Max(offChord, DistanceToLine(new Vector2(p.X, p.Y), new Vector2(from.X, from.Y), new Vector2(to.X, to.Y)));
            return !Map.WaypointsMover.IsRunning;
        }, 5, "the walk to level 2");

        Assert.Equal(2, Map.CharacterLevel!.Number);
        Assert.Equal(to, Map.WaypointsMover.transform.position);
        Assert.True(offChord > 0.05f, $"the marker kept to the straight line ({offChord})");
        host.ThrowIfErrors();
    }

    [Fact]
    public void The_walk_on_return_waits_for_the_panel_that_covers_the_map()
    {
        var host = MapWith();
        host.World.Prefs.SetInt(PreferencesMapProgressManager.GetLevelKey(1), 1);
        LevelManager.THIS.gameStatus = GameState.Map;
        // Shown before any step is run, so the walk has had no chance to begin.
        Panels.Show("MenuPlay"); // the next level's play panel, as the completion panel's Continue opens it
        host.RunFor(1);
        // A second later the level is open but the marker has not set off; hiding the panel
        // releases it.
        Assert.False(Map.WaypointsMover!.IsRunning);
        Assert.Equal(1, Map.CharacterLevel!.Number);

        Panels.Hide("MenuPlay");
        host.RunUntil(() => Map.CharacterLevel!.Number == 2, 5, "the walk to level 2");
        host.ThrowIfErrors();
    }

    /// <summary>
    /// Distance from p to the endless line through a and b, as the cross product with the unit
    /// direction. For a = (0, 0), b = (2, 0) and p = (1, 3) it is |1 x 0 - 3 x 1| = 3. The points a
    /// and b must differ, because normalizing a zero vector gives NaN.
    /// </summary>
    static float DistanceToLine(Vector2 p, Vector2 a, Vector2 b)
    {
        var d = Vector2.Normalize(b - a);
        var v = p - a;
        return MathF.Abs(v.X * d.Y - v.Y * d.X);
    }

    [Fact]
    public void Numbers_without_a_node_are_logged_and_change_nothing()
    {
        var host = MapWith((1, 1));
        var before = Map.WaypointsMover!.transform.position;

        Assert.Null(Map.GetLevel(999));
        LevelsMap.GoToLevel(999);
        // Leaves time for a walk to show, so an unchanged position means that none was started.
        host.RunFor(0.5f);

        Assert.True(host.Log.Contains("The map has no node for level 999."));
        Assert.Equal(before, Map.WaypointsMover.transform.position);
        Assert.Equal(2, Map.CharacterLevel!.Number);
    }

    [Fact]
    public void ClearAllProgress_forgets_every_node_and_refreshes()
    {
        var host = MapWith((1, 3), (2, 2));

        LevelsMap.ClearAllProgress();

        // Checked straight after the call, so the locks and the marker have to follow without a
        // step.
        Assert.Equal([1], Unlocked());
        Assert.Equal(1, Map.CharacterLevel!.Number);
        // The entry is removed, not set to 0.
        Assert.False(host.World.Prefs.HasKey(PreferencesMapProgressManager.GetLevelKey(1)));
    }

    [Fact]
    public void A_broken_layout_is_logged_by_line_and_the_levels_it_can_place_are_shown()
    {
        var host = TestGame.Start();
        host.World.Resources.SetText("Map/Layout",
            "BOUNDS -4.5 -5.6 4.5 20\nPATH curved 3\nPOINT 0 0 -3\nPOINT 1 1 -2\nPOINT 2 0 -1\nPOINT 3 -1 0\n" +
            "LEVEL 1 0\nLEVEL 2 2\nLEVEL 3 9\nLEVEL 2 3\nWOBBLE\n");
        host.LoadScene(GameScene.Name);
        host.RunFor(0.2f);

        Assert.Equal([1, 2], Map.GetMapLevels().Select(l => l.Number));
        Assert.True(host.Log.Contains("Map/Layout.txt:9: LEVEL 3: point 9 is not on the path"));
        Assert.True(host.Log.Contains("Map/Layout.txt:10: LEVEL 2 given twice"));
        Assert.True(host.Log.Contains("Map/Layout.txt:11: unknown line \"WOBBLE\""));
        Assert.True(host.Log.Contains("level 4 has no node"));
        MapKit.ClickNode(host, 1);
        Assert.True(Panels.Find("MenuPlay")!.activeSelf);
        // The layout problems are logged, but they do not count as errors here.
        host.ThrowIfErrors();
    }
}

public class MapNodeRoomTests
{
    /// <summary>Points of a node's button: its centre and its rim.</summary>
    static IEnumerable<Vector2> Outline(MapLevel node)
    {
        var c = node.transform.position;
        float r = MapScene.NodeSize / 2;
        yield return new Vector2(c.X, c.Y);
        // Twelve points on the rim, 30 degrees apart, stand in for the whole circle; anything
        // narrower than the space between them could slip through.
        for (int k = 0; k < 12; k++)
            yield return new Vector2(c.X + r * MathF.Cos(k * MathF.PI / 6), c.Y + r * MathF.Sin(k * MathF.PI / 6));
    }

    /// <summary>
    /// Narrow, wide and landscape windows, because the sides cut nodes off in one and the interface
    /// takes up more height in another.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    [InlineData(400, 960)]
    [InlineData(720, 960)]
    [InlineData(960, 540)]
    public void Nothing_lies_over_a_node_on_the_map_at_any_window_size(int width, int height)
    {
        // Problems are gathered and reported together at the end, so one run shows all the places
        // affected at this size.
        var problems = new List<string>();
        foreach (int won in new[] { 0, 1, 2, 5, 10, 20, 49 })
        {
            var prefs = new MemoryPreferences();
            // Spells out the stored key, "Level.007.StarsCount" for level 7. It has to match the
            // key the map reads, or the marker would stand on level 1 in all runs.
            for (int level = 1; level <= won; level++) prefs.SetInt($"Level.{level:000}.StarsCount", 1);
            var host = TestGame.Start(prefs: prefs);
            // Set before the scene loads, so the camera and the interface are laid out for this
            // size from the start.
            host.World.ScreenWidth = width;
            host.World.ScreenHeight = height;
            host.LoadScene(GameScene.Name);
            host.RunFor(0.5f);
            var cam = host.World.MainCamera!;
            var map = LevelsMap._instance!;
            var nodes = map.GetMapLevels();

            // At rest: the marker beside its level, clear of every other node; no node cut by the window's sides.
            var marker = host.World.Find("LevelsMap/Character/Marker")!.GetComponent<SpriteRenderer>()!;
            var pin = marker.size!.Value;
            var m = marker.transform.position;
            foreach (var node in nodes)
            {
                if (node == map.CharacterLevel) continue;
                // Treats the marker as an upright rectangle around its centre and asks whether any
                // outline point falls inside it. The node the marker stands on was skipped above.
                if (Outline(node).Any(p => MathF.Abs(p.X - m.X) < pin.X / 2 && MathF.Abs(p.Y - m.Y) < pin.Y / 2))
                    problems.Add($"{won} won: the marker covers level {node.Number}");
                var sides = Outline(node).Select(p => cam.WorldToScreenPoint(new Vector3(p, 0))).ToList();
                // A node is cut off if part of it is within the window's height and part lies
                // beyond the left or right edge. Nodes wholly above or below the window do not
                // matter, as scrolling brings them in.
                if (sides.Any(s => s.Y >= 0 && s.Y <= height) && sides.Any(s => s.X < 0 || s.X > width))
                    problems.Add($"{won} won: level {node.Number} runs off the side of the window");
            }
            // The part below moves the camera to each node by itself, so it runs once per window
            // size, for the fresh profile.
            if (won > 0) continue;

            // Brought to any level: the interface keeps to the band at the top, where the map runs out of
            // the window as at its edge; below it nothing takes a node's place.
            float band = 96 * Math.Min(width / 540f, height / 960f);
            foreach (var target in nodes)
            {
                var y = target.transform.position;
                MapCamera.Instance!.SetPosition(new Vector2(y.X, y.Y));
                // Gives the new camera position a step to take effect before points are converted
                // to the screen.
                host.Step();
                foreach (var node in nodes)
                    foreach (var p in Outline(node))
                    {
                        var s = cam.WorldToScreenPoint(new Vector3(p, 0));
                        // Screen y counts down from the top edge, so a value above band lies below
                        // the strip. Points outside the window are passed over, and Raycast then
                        // tells whether an interface element lies at the point.
                        if (s.Y > band && s.Y <= height && s.X >= 0 && s.X <= width && host.World.Ui.Raycast(s) is { } ui)
                        {
                            problems.Add($"{ui.name} lies over level {node.Number} with the camera on level {target.Number}");
                            // Leaves both inner loops at once, so each camera position adds at
                            // most one problem.
                            goto nextHeight;
                        }
                    }
                // The empty statement is there because a label needs one to stand on.
                nextHeight:;
            }
        }
        // The same problem can turn up at several camera positions or profiles; repeats are
        // dropped and the list is cut at twenty to keep the message readable.
        Assert.True(problems.Count == 0, $"at {width}x{height}:\n" + string.Join("\n", problems.Distinct().Take(20)));
    }
}
