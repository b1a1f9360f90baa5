namespace Tilefall.Editor;

/// <summary>Undo and redo over whole states of the level (its two texts), so any change, however made, steps back.</summary>
public sealed class EditHistory
{
    readonly List<(string level, string goals)> _undo = [];
    readonly List<(string level, string goals)> _redo = [];
    public const int Depth = 500;

    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;

    /// <summary>Call before a change with the level as it is; a state equal to the last one kept is not kept twice.</summary>
    public void Record(EditedLevel before)
    {
        var state = (before.LevelText(), before.GoalsText());
        if (_undo.Count > 0 && _undo[^1] == state) return;
        _undo.Add(state);
        if (_undo.Count > Depth) _undo.RemoveAt(0);
        _redo.Clear();
    }

    /// <summary>Forgets a state recorded for a change that did not happen (a refused value, a stroke that painted nothing).</summary>
    public void Drop(EditedLevel unchanged)
    {
        if (_undo.Count > 0 && _undo[^1] == (unchanged.LevelText(), unchanged.GoalsText())) _undo.RemoveAt(_undo.Count - 1);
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
