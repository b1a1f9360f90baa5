using Tilefall.Engine;

namespace Tilefall;

/// <summary>Which value of a <see cref="LevelSession"/> a change touched.</summary>
public enum SessionValue
{
    /// <summary>Moves or seconds left.</summary>
    Limit,
    Score,
    /// <summary>Block layers left.</summary>
    TargetBlocks,
    /// <summary>A goal's count, or the goal list itself.</summary>
    Goals,
    Stars,
    /// <summary>Gems the won level paid.</summary>
    Gems,
}

/// <summary>
/// What changes while a level is played: moves or seconds left, the score, each goal's count, the block layers
/// left and the stars earned. The level's definition stays as it was loaded; every change of these values is one
/// of the methods below, and each raises <see cref="Changed"/> with what it changed.
/// </summary>
public sealed class LevelSession
{
    int _limit, _score, _blocks, _stars, _gems;
    int[] _collected = Array.Empty<int>();

    /// <summary>Moves or seconds left.</summary>
    public int Limit => _limit;
    public int Score => _score;
    /// <summary>Block layers still to destroy.</summary>
    public int TargetBlocks => _blocks;
    public int Stars => _stars;
    /// <summary>Gems the win paid for stars the level had never earned before; 0 until it is won.</summary>
    public int GemsEarned => _gems;
    /// <summary>The goals of the level in play, each counting in this session.</summary>
    public TargetObject[] Goals { get; private set; } = Array.Empty<TargetObject>();

    /// <summary>Raised after every change, with the value it changed.</summary>
    public event Action<SessionValue>? Changed;

    /// <summary>A new level controller starts from the definition's limit with nothing earned; the score outlives it.</summary>
    public void NewController(int limit)
    {
        SetLimit(limit);
        SetStars(0);
        SetBlockLayers(0);
        SetGoals(Array.Empty<TargetObject>());
    }

    /// <summary>Preparing a level: no score, stars or block layers yet.</summary>
    public void Prepare()
    {
        SetScore(0);
        SetStars(0);
        SetBlockLayers(0);
        SetGemsEarned(0);
    }

    // ---- moves or seconds left ----

    /// <summary>The limit a level starts with, or one set outright (the developer's one-move key, the panels opened for screenshots).</summary>
    public void SetLimit(int limit) => Set(ref _limit, limit, SessionValue.Limit);

    /// <summary>A swap of a move-limited level, or a move turned into a striped piece by the pre-win show.</summary>
    public void SpendMove() => SetLimit(Limit - 1);

    /// <summary>A second of a timed level's clock.</summary>
    public void TickSecond() => SetLimit(Limit - 1);

    /// <summary>Extra moves or seconds: a boost, a continue, a time piece.</summary>
    public void AddLimit(int amount) => SetLimit(Limit + amount);

    /// <summary>Moves or seconds left after a win, turned into points.</summary>
    public void CashLimit(int amount) => SetLimit(Limit - amount);

    /// <summary>The limit has run out: it rests at 0, never below.</summary>
    public void EndLimit() => SetLimit(0);

    // ---- score and stars ----

    public void AddPoints(int points) => SetScore(Score + points);

    public void SetScore(int score) => Set(ref _score, score, SessionValue.Score);

    /// <summary>Stars only grow during a level.</summary>
    public void EarnStars(int stars)
    {
        if (stars > Stars) SetStars(stars);
    }

    public void SetStars(int stars) => Set(ref _stars, stars, SessionValue.Stars);

    public void SetGemsEarned(int gems) => Set(ref _gems, gems, SessionValue.Gems);

    // ---- block layers ----

    public void SetBlockLayers(int layers) => Set(ref _blocks, layers, SessionValue.TargetBlocks);

    public void CountBlockLayer() => SetBlockLayers(TargetBlocks - 1);

    // ---- goals ----

    /// <summary>The goals of a freshly loaded level, each starting from nothing collected.</summary>
    public void SetGoals(TargetObject[] goals)
    {
        foreach (var g in Goals) g.session = null;
        Goals = goals;
        _collected = new int[goals.Length];
        for (int i = 0; i < goals.Length; i++)
        {
            goals[i].session = this;
            goals[i].slot = i;
        }
        Changed?.Invoke(SessionValue.Goals);
    }

    /// <summary>
    /// Counts <paramref name="count"/> towards <paramref name="goal"/> when <paramref name="item"/> fits it (a score goal
    /// takes anything); true when a piece or block fitted, so it flies to the goal's display.
    /// </summary>
    public bool CountTarget(TargetObject goal, GameObject? item, int count)
    {
        if (!goal.Takes(item)) return false;
        SetCollected(goal, Collected(goal) + count);
        return goal.type != Target.SCORE;
    }

    /// <summary>Sets how much of <paramref name="goal"/> is collected outright.</summary>
    public void SetCollected(TargetObject goal, int collected)
    {
        if (goal.session != this) throw new ArgumentException("The goal is not one of this session's.", nameof(goal));
        if (_collected[goal.slot] == collected) return;
        _collected[goal.slot] = collected;
        Changed?.Invoke(SessionValue.Goals);
    }

    internal int Collected(TargetObject goal) => _collected[goal.slot];

    void Set(ref int field, int value, SessionValue what)
    {
        if (field == value) return;
        field = value;
        Changed?.Invoke(what);
    }
}
