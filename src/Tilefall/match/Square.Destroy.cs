using Tilefall.Engine;

namespace Tilefall;

// Obstacle damage: a destroyed piece hits its own cell's layers and the solid and thriving blocks next to it.
public partial class Square
{
    /// <summary>The layers a piece going from this cell knocks off: the solid and thriving blocks next to it, then its own.</summary>
    public void DestroyBlock()
    {
        var lm = LM;
        var at = new Cell(col, row);
        foreach (var cell in DestroyPlanner.LayerHits(lm.LayerModel(at), at)) lm.SquareOf(cell)!.LoseLayer();
    }

    /// <summary>The top layer goes: its score and goal, its debris, and the cell's kind after it.</summary>
    internal void LoseLayer()
    {
        if (block.Count == 0) return;
        var lm = LM;
        var top = block[^1];
        var pos = transform.position;
        switch (type)
        {
            case SquareTypes.BLOCK:
                var layer = transform.Find(BlockLayerName)?.gameObject;
                if (layer != null) lm.CheckCollectedTarget(layer);
                lm.PopupScore(lm.scoreForBlock, pos, 0);
                LevelManager.Session.CountBlockLayer();
                if (top.GetComponent<SpriteRenderer>() is { } sr) sr.enabled = false;
                break;
            case SquareTypes.WIREBLOCK:
                lm.PopupScore(lm.scoreForWireBlock, pos, 0);
                break;
            case SquareTypes.SOLIDBLOCK:
                lm.PopupScore(lm.scoreForSolidBlock, pos, 0);
                break;
            case SquareTypes.THRIVING:
                lm.PopupScore(lm.scoreForThrivingBlock, pos, 0);
                lm.thrivingBlockDestroyed = true;
                break;
        }

        if (type != SquareTypes.BLOCK)
        {
            var sounds = SoundBase.Instance;
            sounds?.PlayOneShot(sounds.block_destroy);
            EffectTemplates.FlyOffAsDebris(top);
        }

        EngineObject.Destroy(top, 1.5f);
        var left = new CellState { Exists = true, Type = type, Layers = block.Count };
        DestroyPlanner.HitLayer(ref left);
        block.RemoveAt(block.Count - 1);
        type = left.Type;
    }

    /// <summary>The name block layers carry; a goal of blocks counts a destroyed layer through it.</summary>
    const string BlockLayerName = "Block(Clone)";
}
