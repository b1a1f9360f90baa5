using Tilefall.Engine;

namespace Tilefall;

// Interim until the match engine lands: just enough for the board to be built and shown.

public partial class LevelManager
{
    void DestroyThrivingVictim(Item item)
    {
        item.square.item = null;
        EngineObject.Destroy(item.gameObject);
    }
}
