namespace Tilefall;

/// <summary>
/// When the rate prompt is asked for. The rating falls due every few started levels, and is asked on the map after a
/// win: never over a level (a level opened straight from the map state starts at once), nor right after a loss or a quit.
/// </summary>
public sealed class RatingSchedule
{
    bool wonLastLevel, ratingDue;
    int ratingCountSeen;

    public void LevelStarted() => wonLastLevel = false;

    public void LevelWon() => wonLastLevel = true;

    /// <summary>The map is shown after <paramref name="startedLevels"/> levels were started in this run.</summary>
    public void OnMap(int startedLevels)
    {
        var profile = InitScript.Instance;
        if (profile == null || profile.ShowRateEvery < 1) return;
        if (startedLevels >= 1 && startedLevels % profile.ShowRateEvery == 0 && startedLevels != ratingCountSeen)
        {
            ratingDue = true;
            ratingCountSeen = startedLevels;
        }
        if (!ratingDue || !wonLastLevel || StoredKeys.Rated.Get() != 0) return;
        ratingDue = false;
        profile.ShowRate();
    }
}
