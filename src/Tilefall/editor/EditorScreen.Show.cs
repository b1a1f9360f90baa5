using System.Globalization;
using Tilefall.Engine;

namespace Tilefall.Editor;

// Drawing the session each time it changes: the board, the settings, the problems, the measure and the status line.
public partial class EditorScreen
{
    // ---- drawing the session ----

    void Refresh()
    {
        _shownVersion = S.Version;
        var e = S.Edit;
        _title.text = $"Level {S.Number}{(S.Unsaved ? " *" : "")}";
        foreach (var (brush, button) in _palette)
            button.GetComponent<UIImage>()!.sprite = GameArt.Get(brush == S.Brush ? "ui_button_orange" : "ui_button_blue");
        _mapToggle.GetComponent<UIImage>()!.sprite = GameArt.Get(_showMap ? "ui_button_orange" : "ui_button_blue");
        EditorUi.LabelOf(_mapToggle).text = _showMap ? "Board (Tab)" : "Map (Tab)";
        ShowBoard(e);
        if (_showMap) ShowMap();
        ShowSettings(e);
        ShowProblems();
    }

    void ShowBoard(EditedLevel e)
    {
        float side = BoardSide / Math.Max(e.Cols, e.Rows);
        float left = (BoardSide - side * e.Cols) / 2, top = (BoardSide - side * e.Rows) / 2;
        for (int i = 0; i < _cells.Length; i++)
        {
            var v = _cells[i];
            int col = i % LevelDefinition.MaxBoardSize, row = i / LevelDefinition.MaxBoardSize;
            bool used = col < e.Cols && row < e.Rows;
            v.Root.SetActive(used);
            if (!used) continue;
            EditorUi.Move(v.Root, left + col * side, top + row * side, side, side);
            var cell = e.Cell(col, row);
            bool hole = cell.block == SquareTypes.NONE;
            // The chequer, blocks under the piece and obstacles over it, as the board is laid in play.
            Show(v.Cell, hole ? null : (col + row) % 2 == 0 ? "cell_1" : "cell_0");
            Show(v.Block, cell.block switch { SquareTypes.BLOCK => "block", SquareTypes.DOUBLEBLOCK => "block_double", _ => null });
            bool fills = cell.obstacle is SquareTypes.SOLIDBLOCK or SquareTypes.UNDESTROYABLE or SquareTypes.THRIVING;
            int colour = (col + 2 * row) % Math.Max(1, e.Level.colorLimit);
            Show(v.Piece, hole || fills ? null : "piece_" + colour.ToString(CultureInfo.InvariantCulture));
            v.Piece.color = new Color(1, 1, 1, 0.85f);
            Show(v.Obstacle, cell.obstacle switch
            {
                SquareTypes.WIREBLOCK => "wire",
                SquareTypes.SOLIDBLOCK => "solid_block",
                SquareTypes.UNDESTROYABLE => "undestroyable_block",
                SquareTypes.THRIVING => "thriving_block",
                _ => null,
            });
        }
        bool hovering = _hoverCell.col >= 0 && e.Inside(_hoverCell.col, _hoverCell.row);
        _hover.gameObject.SetActive(hovering);
        if (hovering) EditorUi.Move(_hover.gameObject, left + _hoverCell.col * side, top + _hoverCell.row * side, side, side);
    }

    static void Show(UIImage img, string? sprite)
    {
        img.enabled = sprite != null;
        if (sprite != null) img.sprite = GameArt.Get(sprite);
    }

    void ShowSettings(EditedLevel e)
    {
        var l = e.Level;
        _mode.text = l.target switch { Target.SCORE => "score", Target.COLLECT => "collect", Target.INGREDIENT => "ingredients", _ => "blocks" };
        _cols.text = e.Cols.ToString(CultureInfo.InvariantCulture);
        _rows.text = e.Rows.ToString(CultureInfo.InvariantCulture);
        _limitKind.text = l.limitType == LIMIT.MOVES ? "moves" : "seconds";
        _limit.text = l.Limit.ToString(CultureInfo.InvariantCulture) + (l.limitType == LIMIT.MOVES ? " moves" : " s");
        _colours.text = l.colorLimit.ToString(CultureInfo.InvariantCulture);
        _stars[0].text = l.star1.ToString(CultureInfo.InvariantCulture);
        _stars[1].text = l.star2.ToString(CultureInfo.InvariantCulture);
        _stars[2].text = l.star3.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < GoalRows; i++)
        {
            var row = _goals[i];
            bool has = i < e.Goals.Count;
            row.Root.SetActive(has);
            if (!has) continue;
            var g = e.Goals[i];
            row.Kind.text = g.type switch { Target.SCORE => "score", Target.COLLECT => "collect", Target.INGREDIENT => "ingredient", _ => "blocks" };
            row.Pick.SetActive(g.type is Target.COLLECT or Target.INGREDIENT);
            row.Icon.sprite = GameArt.Get(g.type == Target.COLLECT ? "piece_" + g.color.ToString(CultureInfo.InvariantCulture) : "ingredient_" + EditedLevel.KindOf(g).ToString(CultureInfo.InvariantCulture));
            row.Count.text = g.targetCount.ToString(CultureInfo.InvariantCulture);
        }
        bool ownAddable = l.target != Target.SCORE;
        _addOwn.gameObject.SetActive(ownAddable);
        EditorUi.LabelOf(_addOwn).text = "+ " + _mode.text + " goal";
    }

    void ShowProblems()
    {
        var notes = new List<string>();
        var problems = S.Problems(notes);
        var lines = new List<string>();
        if (problems.Count == 0) lines.Add("check-levels finds no problem: the level can be saved.");
        else lines.Add($"check-levels would name {problems.Count} problem{(problems.Count > 1 ? "s" : "")} (saving waits for them):");
        foreach (var p in problems) lines.Add("- " + p);
        foreach (var n in notes) lines.Add("- " + n);
        _problems.text = string.Join("\n", lines);
        _problems.color = problems.Count == 0 ? EditorUi.Good : EditorUi.Bad;
    }

    void ShowMeasure()
    {
        var m = S.Measure;
        if (m == null)
        {
            if (_lastMeasureDone != -2) _measureText.text = $"Measure (M) plays {EditorSession.MeasureGames} games with the greedy bot in the background.";
            _lastMeasureDone = -2;
            _apply.gameObject.SetActive(false);
            return;
        }
        int done = m.Done;
        if (done == _lastMeasureDone && !m.Finished) return;
        _lastMeasureDone = done;
        _progress.fillAmount = (float)done / m.Games;
        var s = m.Summary();
        var ic = CultureInfo.InvariantCulture;
        string rate = s.Games == 0 ? "no game yet" : string.Format(ic, "won {0} of {1}: {2:0}% (95% interval {3:0}-{4:0}%)", s.Wins, s.Games, s.WinRate * 100, s.Low * 100, s.High * 100);
        string left = s.MovesLeftOnWin is { } ml ? string.Format(ic, "{0:0.0} {1} left on a win", ml, S.Edit.Level.limitType == LIMIT.MOVES ? "moves" : "seconds") : "no win yet";
        string stars = s.SuggestedStars is { } st ? string.Format(ic, "stars suggested: {0}/{1}/{2}", st[0], st[1], st[2]) : "";
        string state = m.Failure != null ? "failed: " + m.Failure : m.Finished ? "done" : $"playing {done}/{m.Games}";
        if (m.Finished && S.Message.StartsWith("Measuring", StringComparison.Ordinal)) S.Message = $"Measured {s.Games} games";
        _measureText.text = $"{state}\n{rate}\n{left}\n{stars}";
        _apply.gameObject.SetActive(m.Finished && s.SuggestedStars != null);
    }

    void ShowStatus()
    {
        string cell = _hoverCell.col >= 0 && S.Edit.Inside(_hoverCell.col, _hoverCell.row)
            ? $"({_hoverCell.col}, {_hoverCell.row}) {Brush.Describe(S.Edit.Cell(_hoverCell.col, _hoverCell.row))} \"{(int)S.Edit.Cell(_hoverCell.col, _hoverCell.row).block}{(int)S.Edit.Cell(_hoverCell.col, _hoverCell.row).obstacle}\""
            : S.Origin;
        _status.text = $"{cell}   |   brush: {S.Brush.Name}   |   {S.Message}";
    }
}
