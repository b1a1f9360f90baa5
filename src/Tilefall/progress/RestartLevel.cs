using Tilefall.Engine;

namespace Tilefall;

/// <summary>
/// Retry after a scene reload: survives the reload, waits for the new level controller, then starts the
/// opened level again (spending a life, or opening the life shop with none left) and removes itself.
/// </summary>
public class RestartLevel : Behaviour
{
    /// <summary>What the failure panel's retry button does: leave a restarter behind and reload the scene.</summary>
    public static void Begin()
    {
        var go = new GameObject("RestartLevel");
        go.AddComponent<RestartLevel>();
        GameObject.DontDestroyOnLoad(go);
        World.Current.Scenes.ReloadScene();
    }

    protected override void OnEnable() => World.Scenes.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable()
    {
        World.Scenes.SceneLoaded -= OnSceneLoaded;
        Debug.Log("OnDisable");
    }

    void OnSceneLoaded(string scene) => StartCoroutine(AfterLoad(scene));

    System.Collections.IEnumerator AfterLoad(string scene)
    {
        yield return new WaitUntil(() => LevelManager.THIS != null && !LevelManager.THIS.IsDestroyed);
        // One more frame: the controller's own start-up enters the map first.
        yield return null;
        if (scene != GameScene.Name) yield break;
        Debug.Log("restart");
        InitScript.Instance?.PlayOpenedLevel();
        EngineObject.Destroy(gameObject);
    }
}
