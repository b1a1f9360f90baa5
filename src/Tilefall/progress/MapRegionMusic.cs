using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// Tells the music bank which region of the map is in view, so each region plays its own track. A region has to
/// stay in view a moment before its track takes over, so a quick fling past it does not flick the music about.
/// </summary>
public class MapRegionMusic : Behaviour
{
    public MapLayout? Layout;
    /// <summary>Seconds a region stays in the middle of the view before its track takes over.</summary>
    public float Settle = 0.8f;

    int _seen = -1;
    float _since;
    bool _placed;

    protected override void OnEnable() => _placed = false;

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        var music = MusicBase.Instance;
        if (cam == null || Layout == null || music == null) return;
        int region = RegionIndex(Layout, cam.transform.position.Y);
        if (!_placed)
        {
            // Where the map opens is where the player is: no wait.
            _placed = true;
            _seen = region;
            music.SetMapRegion(region);
            return;
        }
        if (region != _seen)
        {
            _seen = region;
            _since = 0;
            return;
        }
        _since += Time.unscaledDeltaTime;
        if (_since >= Settle) music.SetMapRegion(region);
    }

    /// <summary>The region's place among the themes, which is also its track's.</summary>
    public static int RegionIndex(MapLayout layout, float y) => Math.Max(0, Array.IndexOf(MapLayout.Themes, layout.RegionAt(y).Theme));
}
