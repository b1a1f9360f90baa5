namespace Tilefall.Tests.Support;

/// <summary>The planner's random numbers from a seeded System.Random: repeatable, unlike the world's source.</summary>
public sealed class SeededPlanRandom(int seed) : IPlanRandom
{
    readonly Random _random = new(seed);
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);
}
