using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// One group of neighbouring pieces of one colour, with its horizontal and vertical extent.
/// A merged group lists the shared piece twice.
/// </summary>
public class Combine
{
    Item? addingItem;
    public List<Item> items = new();
    public int vCount;
    public int hCount;
    public Vector2 latestItemPositionH = new(-1, -1);
    public Vector2 latestItemPositionV = new(-1, -1);
    public ItemsTypes nextType = ItemsTypes.NONE;

    /// <summary>Adds a piece and counts it along the row when it lies right of the last piece, else along the column.</summary>
    public Item? AddingItem
    {
        get => addingItem;
        set
        {
            if (value == null) return;
            addingItem = value;
            var sq = value.square;
            if (CompareColumns(value))
            {
                if (latestItemPositionH.Y > -1 && latestItemPositionH.Y != sq.row) hCount = 1;
                else hCount++;
                latestItemPositionH = new Vector2(sq.col, sq.row);
            }
            else if (CompareRows(value))
            {
                if (latestItemPositionV.X > -1 && latestItemPositionV.X != sq.col) vCount = 1;
                else vCount++;
                latestItemPositionV = new Vector2(sq.col, sq.row);
            }
            if (hCount >= 1 && vCount == 0) vCount = 1;
            items.Add(value);
        }
    }

    public bool CompareColumns(Item item) => items.Count == 0 || item.square.col > PreviousItem()!.square.col;

    public bool CompareRows(Item item) => items.Count == 0 || item.square.row > PreviousItem()!.square.row;

    public Item? PreviousItem() => items.Count == 0 ? null : items[^1];

    public override string ToString() => $"Combine(h{hCount} v{vCount} {nextType}, {items.Count} items)";
}

/// <summary>
/// Groups the board into lines, merges a row and a column that share a piece (L, T, cross), decides the special
/// piece each group earns and marks the piece that will become it.
/// </summary>
public class CombineManager
{
    public List<Combine> combines = new();
    public List<Combine> tempCombines = new();
    public Dictionary<Item, Combine> dic = new();
    public int maxCols;
    public int maxRows;
    public bool vChecking;

    static LevelManager LM => LevelManager.THIS;

    /// <summary>The pieces of every group of three or more; one piece of each earning group gets the earned kind as its NextType.</summary>
    public List<List<Item>> GetCombine()
    {
        var result = new List<List<Item>>();
        var lm = LM;
        maxCols = lm.maxCols;
        maxRows = lm.maxRows;
        combines.Clear();
        tempCombines.Clear();
        dic.Clear();

        vChecking = false;
        for (int row = 0; row < maxRows; row++)
            for (int col = 0; col < maxCols; col++)
                Visit(lm.GetSquare(col, row));

        vChecking = true;
        for (int col = 0; col < maxCols; col++)
            for (int row = 0; row < maxRows; row++)
                Visit(lm.GetSquare(col, row));

        CheckCombines();

        foreach (var combine in combines)
        {
            if (combine.nextType != ItemsTypes.NONE) MarkPiece(combine, lm);
            result.Add(combine.items);
        }
        return result;
    }

    void Visit(Square? square)
    {
        if (!IsSquareNotNull(square)) return;
        var piece = square!.item!;
        AddItemToCombine(FindCombine(piece), piece);
    }

    /// <summary>The piece the player moved when it belongs to the group, else a random one (a piece listed twice counts twice).</summary>
    static void MarkPiece(Combine combine, LevelManager lm)
    {
        var random = combine.items[Rand.Range(0, combine.items.Count)];
        var marked = random;
        var dragged = lm.lastDraggedItem;
        if (dragged.Alive())
        {
            if (dragged.color != random.color) dragged = lm.lastSwitchedItem;
            if (dragged.Alive() && combine.items.Contains(dragged)) marked = dragged;
        }
        marked.NextType = combine.nextType;
    }

    /// <summary>The group of the left (row pass) or upper (column pass) neighbour when it chains, else a new group.</summary>
    public Combine FindCombine(Item item)
    {
        var neighbour = vChecking ? item.GetTopItem() : item.GetLeftItem();
        return CheckColor(item, neighbour) ? FindCombineInDic(neighbour!) : new Combine();
    }

    public Combine FindCombineInDic(Item item) => dic.TryGetValue(item, out var c) ? c : new Combine();

    public void AddItemToCombine(Combine combine, Item item)
    {
        combine.AddingItem = item;
        dic[item] = combine;
        if ((combine.hCount > 2 || combine.vCount >= 3) && !tempCombines.Contains(combine)) tempCombines.Add(combine);
    }

    /// <summary>
    /// Merges each row group with the first match-three column group through one of its pieces; a merged group is
    /// not consumed, so a later group can merge into it again. Unmerged match-three groups are kept as they are.
    /// </summary>
    public void CheckCombines()
    {
        var merged = new List<Combine>();
        if (tempCombines.Count >= 2)
        {
            foreach (var a in tempCombines)
            {
                foreach (var p in a.items)
                {
                    var b = FindCombineInDic(p);
                    if (b == a || merged.Contains(b) || merged.Contains(a) || !IsCombineMatchThree(b)) continue;
                    merged.Add(b);
                    merged.Add(a);
                    var m = MergeCombines(a, b);
                    combines.Add(m);
                    foreach (var q in a.items) dic[q] = m;
                    foreach (var q in b.items) dic[q] = m;
                }
            }
        }
        foreach (var a in tempCombines)
        {
            if (combines.Contains(a) || !IsCombineMatchThree(a) || merged.Contains(a)) continue;
            combines.Add(a);
            a.nextType = SetNextItemType(a);
        }
    }

    public Combine MergeCombines(Combine comb1, Combine comb2)
    {
        var m = new Combine
        {
            hCount = comb1.hCount + comb2.hCount - 1,
            vCount = comb1.vCount + comb2.vCount - 1,
        };
        m.items.AddRange(comb1.items);
        m.items.AddRange(comb2.items);
        m.nextType = SetNextItemType(m);
        return m;
    }

    /// <summary>Five in a line: colour bomb; a row and a column of three: package; four: striped, oriented by the last swap.</summary>
    public ItemsTypes SetNextItemType(Combine combine)
    {
        if (combine.hCount > 4 || combine.vCount > 4) return ItemsTypes.BOMB;
        if (combine.hCount >= 3 && combine.vCount >= 3) return ItemsTypes.PACKAGE;
        if (combine.hCount >= 4 || combine.vCount >= 4)
        {
            var dragged = LM.lastDraggedItem;
            if (dragged.Alive())
                return MathF.Abs(dragged.moveDirection.X) > MathF.Abs(dragged.moveDirection.Y)
                    ? ItemsTypes.HORIZONTAL_STRIPPED
                    : ItemsTypes.VERTICAL_STRIPPED;
            return Rand.Range(0, 2) == 0 ? ItemsTypes.HORIZONTAL_STRIPPED : ItemsTypes.VERTICAL_STRIPPED;
        }
        return ItemsTypes.NONE;
    }

    public bool CheckColor(Item item, Item? nextItem) =>
        nextItem.Alive() && nextItem.color == item.color &&
        nextItem.currentType is not (ItemsTypes.BOMB or ItemsTypes.INGREDIENT);

    public bool IsSquareNotNull(Square? square) => square != null && square.item.Alive();

    public bool IsCombineMatchThree(Combine combine) => combine.hCount > 2 || combine.vCount > 2;
}
