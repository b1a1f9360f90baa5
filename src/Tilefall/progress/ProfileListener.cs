using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// A behaviour that follows the profile's <see cref="Profile.Changed"/> while it is enabled: bound to the world's
/// profile when enabled (and told once at once), unbound when disabled or destroyed.
/// </summary>
public abstract class ProfileListener : Behaviour
{
    /// <summary>The profile followed while enabled; null otherwise.</summary>
    protected Profile? Bound { get; private set; }

    protected override void OnEnable()
    {
        Bound = Profile.Current;
        Bound.Changed += OnProfileChanged;
        OnBound();
    }

    protected override void OnDisable() => Unbind();

    protected override void OnDestroy() => Unbind();

    void Unbind()
    {
        if (Bound != null) Bound.Changed -= OnProfileChanged;
        Bound = null;
    }

    /// <summary>Just bound: show what the profile holds now.</summary>
    protected abstract void OnBound();

    /// <summary>The profile changed <paramref name="change"/>.</summary>
    protected abstract void OnProfileChanged(ProfileChange change);
}
