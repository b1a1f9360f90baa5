using System.Globalization;
using Tilefall.Engine;

namespace Tilefall;

// What the campaign counts: attempts, wins, stars, gems, boosts, advertisements and the minutes spent.
public sealed partial class CampaignPlayer
{
    // ---- what is counted ----

    /// <summary>
    /// The level chosen on the map: the one being played, or just played. The controller's own number is not yet
    /// loaded when a retry's fresh scene enters its first states.
    /// </summary>
    static int OpenLevel() => Math.Max(1, StoredKeys.OpenLevel.Get());

    void OnState(GameState state)
    {
        int level = OpenLevel();
        switch (state)
        {
            case GameState.PrepareGame:
                Level(level).Attempts++;
                ForgetBoost();
                break;
            case GameState.Win:
                Level(level).Won = true;
                break;
            case GameState.GameOver:
                _lost.Add(level);
                break;
        }
    }

    CampaignLevel Level(int level)
    {
        if (!_levels.TryGetValue(level, out var record)) _levels[level] = record = new CampaignLevel { Level = level };
        return record;
    }

    void OnProfile(ProfileChange change)
    {
        var profile = Profile.Current;
        int gems = profile.Gems;
        if (gems > _gems) _gemsEarned += gems - _gems;
        else _gemsSpent += _gems - gems;
        _gems = gems;
        for (int i = 0; i < _stock.Length; i++)
        {
            int stock = profile.BoostStock((BoostType)i);
            if (stock > _stock[i]) _boostsBought += stock - _stock[i];
            _stock[i] = stock;
        }
    }

    /// <summary>Ends the campaign as stuck when nothing at all has changed for a long while.</summary>
    void Watch()
    {
        var lm = LM;
        object now = (lm?.gameStatus, lm?.moveID, LevelManager.Score, _situation, InitScript.lifes, Profile.Current.Gems, AdOverlay.IsUp);
        if (!now.Equals(_progress))
        {
            _progress = now;
            _progressAt = Now;
            return;
        }
        if (Now - _progressAt < StallSeconds) return;
        _problems.Add(string.Format(CultureInfo.InvariantCulture,
            "stuck at minute {0:0.0}: nothing changed for {1:0} s in state {2} with {3}", Now / 60, StallSeconds,
            lm?.gameStatus.ToString() ?? "none", _situation));
    }

    CampaignFigures Figures()
    {
        var map = LevelsMap._instance;
        int reached = map?.GetLastestReachedLevel() ?? _levels.Keys.DefaultIfEmpty(0).Max();
        var levels = _levels.Values.Select(l => l with { Stars = Math.Clamp(StoredKeys.Stars(l.Level).Get(), 0, 3) }).ToList();
        double played = Now;
        return new CampaignFigures
        {
            LevelReached = reached,
            LevelsWon = levels.Count(l => l.Won),
            Attempts = levels.Sum(l => l.Attempts),
            MinutesPlaying = Math.Round((played - _waited) / 60, 1),
            MinutesWaitingForLives = Math.Round(_waited / 60, 1),
            GemsAtStart = _gemsStart,
            GemsEarned = _gemsEarned,
            GemsSpent = _gemsSpent,
            GemsLeft = Profile.Current.Gems,
            BoostsBought = _boostsBought,
            Interstitials = _interstitials.ToList(),
            RewardedWatched = _rewardedWatched,
            StarsTotal = levels.Sum(l => l.Stars),
            MapDone = _mapDone,
            Levels = levels,
            Problems = _problems.ToList(),
        };
    }
}
