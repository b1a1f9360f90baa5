namespace Tilefall.Engine;

/// <summary>Base of everything that lives in a world and can be destroyed.</summary>
public abstract class EngineObject
{
    /// <summary>The name <see cref="GameObject.Find"/> and paths match; a component takes its object's name when it is attached.</summary>
    public string name { get; set; } = "";

    /// <summary>True once removal has taken effect: at the end of the frame it was asked for, or inside <see cref="DestroyImmediate"/>.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the moment removal is requested until it takes effect.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>
    /// Removes an object (with its children) or a component at the end of the current frame, after the end-of-frame
    /// routines: until then it still stands, is found and steps, but <see cref="IsDestroying"/> is true, and asking
    /// again does nothing. With a delay, the request is made once that much game time has passed.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delay = 0f) => World.Current.Destroy(obj, delay);

    /// <summary>Removes the object now: its routines stop and its destroy hooks run inside this call.</summary>
    public static void DestroyImmediate(EngineObject? obj) => World.Current.DestroyImmediate(obj);

    /// <summary>The type and the name, for logs and test messages.</summary>
    public override string ToString() => $"{GetType().Name}({name})";
}

/// <summary>Checks on engine references that may be null or removed.</summary>
public static class EngineObjectExtensions
{
    /// <summary>Not null and not destroyed: the check game code uses before touching a reference.</summary>
    public static bool Alive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj) =>
        obj is not null && !obj.IsDestroyed;
}
