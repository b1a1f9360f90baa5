/*
 * Copies the session's state onto the objects that were built once, and changes no level data.
 * Refresh redraws board, map, settings and problems together and records the S.Version it drew.
 * ShowMeasure and ShowStatus are not called from Refresh, as they follow things that move without
 * an edit: the background games and the cell under the pointer. Objects are reused from one
 * drawing to the next, so each method must also hide or reset what no longer applies.
 */
using System.Globalization;
using Tilefall.Art;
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
        // Repaints all the buttons, so the one chosen before goes back to blue. A brush that is
        // not in _palette leaves none orange.
        foreach (var (brush, button) in _palette)
            button.GetComponent<UIImage>()!.sprite = GameArt.Get(brush == S.Brush ? "ui_button_orange" : "ui_button_blue");
        _mapToggle.GetComponent<UIImage>()!.sprite = GameArt.Get(_showMap ? "ui_button_orange" : "ui_button_blue");
        EditorUi.LabelOf(_mapToggle).text = _showMap ? "Board (Tab)" : "Map (Tab)";
        ShowBoard(e);
        if (_showMap) ShowMap();
        ShowSettings(e);
        ShowProblems();
    }

    /// <summary>
    /// Places and fills the cell objects by index, with the fixed stride MaxBoardSize instead of
    /// e.Cols, so a cell keeps its object when the level is resized. Cells beyond the level's
    /// columns or rows are switched off.
    /// </summary>
    void ShowBoard(EditedLevel e)
    {
        var (side, left, top) = Layout(e);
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
            // These obstacles take the whole cell, so no plain piece is drawn under them. Wire is
            // left out because its piece shows through.
            bool fills = cell.obstacle is SquareTypes.SOLIDBLOCK or SquareTypes.UNDESTROYABLE or SquareTypes.THRIVING;
            // A fixed pattern stands in for the random fill, so the picture does not flicker
            // between redraws. With five colours, column 3 of row 1 gives (3 + 2) % 5 = 0.
            // Neighbours differ by 1 across and 2 down, so from three colours up no two touching
            // cells match. Max avoids a division by zero.
            int colour = (col + 2 * row) % Math.Max(1, e.Level.colorLimit);
            if (cell.piece != ItemsTypes.NONE)
            {
                // A placed piece stands out against the plain ones, which the fill will deal anew.
                var brush = Array.Find(Brush.Pieces, b => b.Piece == cell.piece)!;
                // Each piece type a cell can hold needs an entry in Brush.Pieces, or Find gives
                // null and this line throws. A negative pieceColor means none was chosen, and the
                // pattern's colour is shown instead.
                Show(v.Piece, brush.PieceSprite(cell.pieceColor < 0 ? colour : cell.pieceColor));
                v.Piece.color = Color.White;
            }
            else
            {
                Show(v.Piece, hole || fills ? null : "piece_" + colour.ToString(CultureInfo.InvariantCulture));
                // Dimmed to 60% so that placed pieces stand out. Both branches must set the
                // colour, as the image may have shown the other sort before.
                v.Piece.color = new Color(1, 1, 1, 0.6f);
            }
            Show(v.Obstacle, cell.obstacle switch
            {
                SquareTypes.WIREBLOCK => "wire",
                SquareTypes.SOLIDBLOCK => "solid_block",
                SquareTypes.UNDESTROYABLE => "undestroyable_block",
                SquareTypes.THRIVING => "thriving_block",
                _ => null,
            });
        }
        ShowFrame(e, side, left, top);
        // Ingredients leave at the lowest cell of each column that is not a hole: the arrow stands under it.
        for (int col = 0; col < _arrows.Length; col++)
        {
            // The column test comes first so that ExitRow is asked only about columns the level
            // has; -1 hides the arrow.
            int exit = col < e.Cols && e.Level.target == Target.INGREDIENT ? e.Level.ExitRow(col) : -1;
            _arrows[col].gameObject.SetActive(exit >= 0);
            // 0.15 + 0.7 + 0.15 centres the arrow in its column, and 0.95 lets it overlap the cell
            // above by a twentieth.
            if (exit >= 0) EditorUi.Move(_arrows[col].gameObject, left + (col + 0.15f) * side, top + (exit + 0.95f) * side, 0.7f * side, 0.7f * side);
        }
        // A negative column means no cell is hovered. Inside is asked as well, because the board
        // may have shrunk since the pointer was read.
        bool hovering = _hoverCell.col >= 0 && e.Inside(_hoverCell.col, _hoverCell.row);
        _hover.gameObject.SetActive(hovering);
        if (hovering) EditorUi.Move(_hover.gameObject, left + _hoverCell.col * side, top + _hoverCell.row * side, side, side);
    }

    /// <summary>
    /// The board's frame as the game lays it: a line round the board and round every hole, the same distance outside
    /// the cells, with outer corners where it turns round a cell and inner ones inside a hole. Game units (a cell is
    /// 1.2, y up) scaled to the cell's side here.
    /// </summary>
    void ShowFrame(EditedLevel e, float side, float left, float top)
    {
        const float cellUnits = 1.2f, line = 0.395f, arm = 0.41f;
        // The same line measured from the other side: 0.395 from a hole's centre is 1.2 - 0.395 =
        // 0.805 from the centre of the cell next to it, or 0.205 outside that cell. At a side of
        // 60, k is 50 and the line runs 10.25 beyond the cell's edge.
        const float hole = cellUnits - line;
        float k = side / cellUnits;
        int used = 0;
        // Beyond the board counts as open, just like a hole, so the outer rim and the holes can
        // share the corner test.
        bool Open(int c, int r) => !e.Inside(c, r) || e.Cell(c, r).block == SquareTypes.NONE;
        // Draws one piece, its centre dx, dy game units from the cell's centre with y up, hence
        // the minus for cy. Images come from _framePieces in order of use, and the list grows only
        // when a drawing needs more than any before it.
        void Put(int col, int row, string sprite, float dx, float dy, float w, float h)
        {
            if (used == _framePieces.Count)
                _framePieces.Add(UiKit.Image(EditorUi.Box(_frame.transform, "Frame" + used.ToString(CultureInfo.InvariantCulture), 0, 0, 10, 10), null, raycast: false));
            var img = _framePieces[used++];
            img.sprite = GameArt.Get(sprite);
            img.gameObject.SetActive(true);
            float cx = left + (col + 0.5f) * side + dx * k, cy = top + (row + 0.5f) * side - dy * k;
            EditorUi.Move(img.gameObject, cx - w * k / 2, cy - h * k / 2, w * k, h * k);
        }
        // A sideways offset means an upright line, otherwise one across. The length of 1.22 is a
        // little over the cell's 1.2, so neighbouring lines overlap and leave no gap.
        void Edge(int col, int row, float dx, float dy) =>
            Put(col, row, dx != 0 ? ArtNames.OutlineEdge : ArtNames.OutlineEdgeAcross, dx, dy, dx != 0 ? 0.42f : 1.22f, dx != 0 ? 1.22f : 0.42f);

        for (int row = 0; row < e.Rows; row++)
            for (int col = 0; col < e.Cols; col++)
            {
                // A solid cell draws straight lines only along the board's rim; beside a hole, the
                // hole draws them, so no line is laid twice.
                if (!Open(col, row))
                {
                    if (col == 0) Edge(col, row, -hole, 0);
                    if (col == e.Cols - 1) Edge(col, row, hole, 0);
                    if (row == 0) Edge(col, row, 0, hole);
                    if (row == e.Rows - 1) Edge(col, row, 0, -hole);
                    foreach (int qx in new[] { -1, 1 })
                        foreach (int qy in new[] { -1, 1 })
                            if (Open(col + qx, row + qy) && Open(col, row + qy) && Open(col + qx, row))
                                Put(col, row, ArtNames.OutlineCorner(true, qx, qy), qx * (hole - arm), -qy * (hole - arm), 1.26f, 1.26f);
                    continue;
                }
                // In a hole, each flag is true where a solid cell borders it on that side.
                bool l = !Open(col - 1, row), r = !Open(col + 1, row), t = !Open(col, row - 1), b = !Open(col, row + 1);
                bool corner = false;
                // Two solid sides at right angles take one inner corner centred on the hole. A
                // hole with solid cells on all four sides gets four corners.
                foreach (var (on, qx, qy) in new[] { (l && t, -1, -1), (r && b, 1, 1), (r && t, 1, -1), (l && b, -1, 1) })
                    if (on)
                    {
                        Put(col, row, ArtNames.OutlineCorner(false, qx, qy), 0, 0, 1.26f, 1.26f);
                        corner = true;
                    }
                // Straight lines are not needed after a corner: any further solid side is at right
                // angles to one of the first two, so it has its own corner. Lines remain for a
                // single solid side or two opposite ones.
                if (corner) continue;
                if (t) Edge(col, row, 0, line);
                if (b) Edge(col, row, 0, -line);
                if (l) Edge(col, row, -line, 0);
                if (r) Edge(col, row, line, 0);
            }
        // Hides what a more complex outline used last time.
        for (int i = used; i < _framePieces.Count; i++) _framePieces[i].gameObject.SetActive(false);
    }

    /// <summary>
    /// Null hides the image by disabling it, and the old sprite stays assigned until the next one
    /// is set.
    /// </summary>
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
        EditorUi.LabelOf(_hard).text = l.hard ? "Hard: on" : "Hard: off";
        _hard.GetComponent<UIImage>()!.sprite = GameArt.Get(l.hard ? "ui_button_orange" : "ui_button_blue");
        foreach (var (brush, icon) in _pieceIcons) icon.sprite = GameArt.Get(brush.PieceSprite(S.PieceColour));
        // A negative PieceColour means no fixed colour, and has no sprite to ask for.
        _colourIcon.enabled = S.PieceColour >= 0;
        if (S.PieceColour >= 0) _colourIcon.sprite = GameArt.Get("piece_" + S.PieceColour.ToString(CultureInfo.InvariantCulture));
        _colourName.text = S.PieceColour >= 0 ? "" : "any";
        _limit.text = l.Limit.ToString(CultureInfo.InvariantCulture) + (l.limitType == LIMIT.MOVES ? " moves" : " s");
        _colours.text = l.colorLimit.ToString(CultureInfo.InvariantCulture);
        _stars[0].text = l.star1.ToString(CultureInfo.InvariantCulture);
        _stars[1].text = l.star2.ToString(CultureInfo.InvariantCulture);
        _stars[2].text = l.star3.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < GoalRows; i++)
        {
            var row = _goals[i];
            bool has = i < e.Goals.Count;
            // Rows are matched to goals by position, so after a removal the later goals move up
            // and the last row is hidden.
            row.Root.SetActive(has);
            if (!has) continue;
            var g = e.Goals[i];
            row.Kind.text = g.type switch { Target.SCORE => "score", Target.COLLECT => "collect", Target.INGREDIENT => "ingredient", _ => "blocks" };
            row.Pick.SetActive(g.type is Target.COLLECT or Target.INGREDIENT);
            // Score and block goals pass through the ingredient branch too, but their icon is not
            // seen because Pick was hidden just above.
            row.Icon.sprite = GameArt.Get(g.type == Target.COLLECT ? "piece_" + g.color.ToString(CultureInfo.InvariantCulture) : "ingredient_" + EditedLevel.KindOf(g).ToString(CultureInfo.InvariantCulture));
            row.Count.text = g.targetCount.ToString(CultureInfo.InvariantCulture);
        }
        // On a score level this button would do the same as the score button beside it. The
        // caption reuses _mode.text, so _mode has to be written first.
        bool ownAddable = l.target != Target.SCORE;
        _addOwn.gameObject.SetActive(ownAddable);
        EditorUi.LabelOf(_addOwn).text = "+ " + _mode.text + " goal";
    }

    void ShowProblems()
    {
        var notes = new List<string>();
        // Fills notes besides returning the problems. Notes are listed but not counted, so a level
        // with notes alone is still shown as ready to save, in the good colour.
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
            // -2 marks the idle text as written, so it is set once and not on each call; a real
            // count is never negative.
            if (_lastMeasureDone != -2) _measureText.text = $"Measure (M) plays {EditorSession.MeasureGames} games with the greedy bot in the background.";
            _lastMeasureDone = -2;
            _apply.gameObject.SetActive(false);
            return;
        }
        // Read once, because the games go on in the background and the bar and the text should
        // show the same count.
        int done = m.Done;
        // Skips the summary while no further game has ended. A finished measure passes even with
        // an unchanged count, so its final state or failure still gets shown.
        if (done == _lastMeasureDone && !m.Finished) return;
        _lastMeasureDone = done;
        _progress.fillAmount = (float)done / m.Games;
        var s = m.Summary();
        var ic = CultureInfo.InvariantCulture;
        string rate = s.Games == 0 ? "no game yet" : string.Format(ic, "won {0} of {1}: {2:0}% (95% interval {3:0}-{4:0}%)", s.Wins, s.Games, s.WinRate * 100, s.Low * 100, s.High * 100);
        string left = s.MovesLeftOnWin is { } ml ? string.Format(ic, "{0:0.0} {1} left on a win", ml, S.Edit.Level.limitType == LIMIT.MOVES ? "moves" : "seconds") : "no win yet";
        string stars = s.SuggestedStars is { } st ? string.Format(ic, "stars suggested: {0}/{1}/{2}", st[0], st[1], st[2]) : "";
        string state = m.Failure != null ? "failed: " + m.Failure : m.Finished ? "done" : $"playing {done}/{m.Games}";
        // Replaces only the message of a running measure, so a later message is not overwritten.
        // The new text no longer starts with "Measuring", so this happens once per measure.
        if (m.Finished && S.Message.StartsWith("Measuring", StringComparison.Ordinal)) S.Message = $"Measured {s.Games} games";
        _measureText.text = $"{state}\n{rate}\n{left}\n{stars}";
        _apply.gameObject.SetActive(m.Finished && s.SuggestedStars != null);
    }

    void ShowStatus()
    {
        // Over a cell, gives its column and row counted from 0, its description and the text
        // LevelTextWriter writes for it; elsewhere, S.Origin.
        string cell = _hoverCell.col >= 0 && S.Edit.Inside(_hoverCell.col, _hoverCell.row)
            ? $"({_hoverCell.col}, {_hoverCell.row}) {Brush.Describe(S.Edit.Cell(_hoverCell.col, _hoverCell.row))} \"{LevelTextWriter.Cell(S.Edit.Cell(_hoverCell.col, _hoverCell.row))}\""
            : S.Origin;
        // The colour is named only for brushes that take one.
        string brush = S.Brush.Name + (S.Brush.TakesColour ? S.PieceColour < 0 ? " (colour drawn at the start)" : $" (colour {S.PieceColour})" : "");
        _status.text = $"{cell}   |   brush: {brush}   |   {S.Message}";
    }
}
