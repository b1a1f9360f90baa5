namespace Tilefall;

// The scene's cells handed to the swap rule: one snapshot of the board per question.
public readonly partial struct SwapEvaluation
{
    /// <summary>The evaluation of a swap of the pieces on two of the scene's neighbouring cells; null when either has no piece.</summary>
    public static SwapEvaluation? Of(Square from, Square to) =>
        Of(LevelManager.THIS.BoardModel(), new Cell(from.col, from.row), new Cell(to.col, to.row));

    /// <summary>Both cells hold a piece that is not being destroyed, and neither is caged: a drag could swap them.</summary>
    public static bool CanStart(Square from, Square to) =>
        CanStart(LevelManager.THIS.BoardModel(), new Cell(from.col, from.row), new Cell(to.col, to.row));
}
