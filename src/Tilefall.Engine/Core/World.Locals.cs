using System.Runtime.CompilerServices;

namespace Tilefall.Engine;

/// <summary>
/// One <typeparamref name="T"/> per world, made on first use in each: the home of state the game shows as static
/// properties (the level controller, the player's lives), so a new world starts it afresh and worlds on other
/// threads keep their own. Declare it once, as a static field.
/// </summary>
public sealed class WorldLocal<T> where T : class, new()
{
    readonly int _slot = World.TakeLocalSlot();

    /// <summary>The current world's.</summary>
    public T Value
    {
        get
        {
            var locals = World.Current.Locals;
            int slot = _slot;
            // Read without a type check: only this object ever stores at its slot.
            return (uint)slot < (uint)locals.Length && locals[slot] is { } found ? Unsafe.As<T>(found) : Make();
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    T Make()
    {
        var world = World.Current;
        if (_slot >= world.Locals.Length) Array.Resize(ref world.Locals, Math.Max(_slot + 1, world.Locals.Length * 2));
        var made = new T();
        world.Locals[_slot] = made;
        return made;
    }
}

public sealed partial class World
{
    static int s_localSlots;
    internal object?[] Locals = new object?[16];

    internal static int TakeLocalSlot() => Interlocked.Increment(ref s_localSlots) - 1;
}
