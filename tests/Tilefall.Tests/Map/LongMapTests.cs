/*
 * Builds a game with 200 generated levels, opens the map scene headless and checks which nodes
 * have been made, a node counting as made once its Button is set. Saved progress puts the marker
 * on level 171, so its neighbours exist at first while level 120 does not. Moving the camera to
 * level 120 and running a little longer must make that node, with its stars and goal icon, and
 * still leave level 200 unmade.
 */
using Tilefall.Engine;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Map;

/// <summary>A map of many levels makes (and reads the files of) only the nodes that come into view.</summary>
public sealed class LongMapTests : IDisposable
{
    const int Levels = 200;
    readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Nodes_far_from_the_view_get_their_pictures_only_when_the_view_comes_to_them()
    {
        for (int n = 1; n <= Levels; n++)
            _content.Level(n, "MODE 0\nSIZE 6/6\nLIMIT 0/20\nCOLOR LIMIT 5\nSTARS 500/900/1300\n", "SCORE count=500 icon=target_score\n");
        Directory.CreateDirectory(Path.Combine(_content.Root, "Map"));
        File.WriteAllText(Path.Combine(_content.Root, "Map", "Layout.txt"), MapLayout.Generate(Levels).ToText());
        var prefs = new MemoryPreferences();
        // Stars on levels 1 to 170 leave 171 as the first level without a result: the marker
        // stands there, 170 shows two stars and no lock, and 172 is locked.
        for (int n = 1; n <= 170; n++) prefs.SetInt(PreferencesMapProgressManager.GetLevelKey(n), 2);
        var host = HeadlessHost.Start(prefs: prefs, install: w => TilefallGame.Install(w, new GameOptions()), contentRoot: _content.Root);
        host.LoadScene(GameScene.Name);
        host.RunFor(0.3f);
        var map = LevelsMap._instance!;
        bool Made(int n) => map.GetLevel(n)!.Button != null;

        Assert.Equal(Levels, map.GetMapLevels().Count);
        Assert.Equal(171, map.CharacterLevel!.Number);
        // Made with the map: the first ones; on coming into view: those around the marker; the rest not yet.
        Assert.True(Made(1) && Made(MapScene.WholeNodes));
        Assert.True(Made(170) && Made(171) && Made(172));
        Assert.False(Made(120) || Made(Levels));
        var open = map.GetLevel(170)!;
        Assert.True(open.Star2!.activeSelf && !open.Star3!.activeSelf && !open.Lock!.activeSelf);
        Assert.True(map.GetLevel(172)!.Lock!.activeSelf);

        // The pivot can be read although the node has no Button yet, so the camera can be aimed at
        // a node before it is made.
        var at = map.GetLevel(120)!.PathPivot!.position;
        MapCamera.Instance!.SetPosition(new Vector2(at.X, at.Y));
        host.RunFor(0.3f);

        var late = map.GetLevel(120)!;
        Assert.True(Made(120));
        Assert.True(late.Star1!.activeSelf && late.Star2!.activeSelf && !late.Star3!.activeSelf && !late.Lock!.activeSelf);
        Assert.True(late.NumberLabel!.gameObject.activeSelf);
        Assert.NotNull(late.transform.Find("TargetIcon")!.GetComponent<SpriteRenderer>()!.sprite); // its goal list was read
        Assert.False(Made(Levels));
        host.ThrowIfErrors();
    }
}
