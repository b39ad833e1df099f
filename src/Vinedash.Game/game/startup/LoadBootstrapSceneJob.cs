using System.Collections;
using Lodestar.Job;
using Vinedash.Engine;

namespace Game;

/// <summary>
/// Loads the scene shown after start-up on top of the loaded scenes, in the background (waiting for it) or at once.
/// Does nothing when disabled or when the scene is already loaded. A name that no registered scene carries is
/// reported as an error and loads nothing, so that start-up still goes on.
/// </summary>
public class LoadBootstrapSceneJob : CoroutineJob
{
    public string sceneName;
    public bool enable = true;
    public bool loadAsync = true;

    protected override IEnumerator ExecuteCoroutine()
    {
        if (!enable || SceneManager.GetSceneByName(sceneName) != null) yield break;
        if (string.IsNullOrEmpty(sceneName) || !SceneManager.IsRegistered(sceneName))
        {
            Debug.LogError($"[Job] Can not load the scene '{sceneName}': no such scene");
            yield break;
        }
        if (loadAsync) yield return SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Additive);
        else SceneManager.LoadSceneNow(sceneName, LoadSceneMode.Additive);
    }
}
