using Tilefall.Engine;

namespace Tilefall;

// Obstacle damage: a destroyed piece hits its own cell's layers and the solid and thriving blocks next to it.
public partial class Square
{
    public void DestroyBlock()
    {
        var lm = LM;
        if (type == SquareTypes.UNDESTROYABLE) return;
        if (type is not (SquareTypes.SOLIDBLOCK or SquareTypes.THRIVING))
            foreach (var neighbour in GetAllNeghbors())
                if (neighbour.type is SquareTypes.SOLIDBLOCK or SquareTypes.THRIVING) neighbour.DestroyBlock();
        if (block.Count == 0) return;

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
        if (block.Count >= 2) type = SquareTypes.BLOCK;
        block.RemoveAt(block.Count - 1);
        if (block.Count == 0) type = SquareTypes.EMPTY;
    }

    /// <summary>The name block layers carry; a goal of blocks counts a destroyed layer through it.</summary>
    const string BlockLayerName = "Block(Clone)";
}
