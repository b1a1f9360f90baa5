namespace Tilefall.Editor;

/// <summary>Undo and redo over whole states of the level (its two texts), so any change, however made, steps back.</summary>
public sealed class EditHistory
{
    readonly List<(string level, string goals)> _undo = [];
    readonly List<(string level, string goals)> _redo = [];
    public const int Depth = 500;

    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;

    /// <summary>The level's state, as kept.</summary>
    public static (string level, string goals) State(EditedLevel level) => (level.LevelText(), level.GoalsText());

    /// <summary>
    /// Call once a change was made, with the state from before it. Only a change that happened is kept: a refused
    /// value or a stroke that painted nothing must not cost the redo steps.
    /// </summary>
    public void Record((string level, string goals) before, EditedLevel after)
    {
        if (before == State(after)) return;
        _undo.Add(before);
        if (_undo.Count > Depth) _undo.RemoveAt(0);
        _redo.Clear();
    }

    public EditedLevel? Undo(EditedLevel now) => Step(_undo, _redo, now);

    public EditedLevel? Redo(EditedLevel now) => Step(_redo, _undo, now);

    static EditedLevel? Step(List<(string level, string goals)> from, List<(string level, string goals)> to, EditedLevel now)
    {
        if (from.Count == 0) return null;
        var (level, goals) = from[^1];
        from.RemoveAt(from.Count - 1);
        to.Add((now.LevelText(), now.GoalsText()));
        return EditedLevel.Read(level, goals);
    }
}
