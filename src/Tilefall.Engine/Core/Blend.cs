using System.Runtime.CompilerServices;

namespace Tilefall.Engine;

/// <summary>
/// The framework's vector interpolation, called rather than inlined. Inlined into a method, it makes the
/// ahead-of-time compiler leave that whole method to be compiled at run time (its vector type has no layout that
/// holds across assemblies), and the first game of a process then compiled a piece's fall and swap.
/// </summary>
public static class Blend
{
    /// <summary>From <paramref name="a"/> at <paramref name="t"/> = 0 to <paramref name="b"/> at 1; <paramref name="t"/> is not clamped.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, t);

    /// <summary>Each component by its own amount.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static Vector2 Lerp(Vector2 a, Vector2 b, Vector2 t) => Vector2.Lerp(a, b, t);

    /// <summary>From <paramref name="a"/> at <paramref name="t"/> = 0 to <paramref name="b"/> at 1; <paramref name="t"/> is not clamped.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, t);
}
