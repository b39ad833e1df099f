using System.Collections;
using Vinedash.Engine;
using Vinedash.Scripts.Manager;

namespace Vinedash.Game.Levels;

// The alternative sources of a level's map: the bundle stored by the download manager, and the server.
public partial class LevelLoader
{
    /// <summary>Builds from the stored bundle; without one, logs "Can not load level from Local" and tries the server.</summary>
    public IEnumerator LoadLevelFromLocal(int level)
    {
        Stream stored = DownloadManager.LoadLevelBundleFromLocal(level);
        if (stored != null)
        {
            yield return LoadLevel(GetLevelFromBundle(level, stored));
            yield break;
        }
        Debug.LogError("Can not load level from Local");
        yield return LoadLevelFromServer(level);
    }

    /// <summary>Offline: reads the read-only assets. Online: downloads the level's bundle (no time limit) and builds from it;
    /// when the download fails, logs "Can not load level from server" and shows the error panel.</summary>
    public IEnumerator LoadLevelFromServer(int level)
    {
        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            yield return LoadLevelFromStreaming(level);
            yield break;
        }
        bool done = false;
        byte[] bytes = null;
        DownloadManager.DownloadLevelBundle(BundleOf(level), data => { bytes = data; done = true; }, () => done = true);
        while (!done) yield return null;
        if (bytes != null)
        {
            yield return LoadLevel(GetLevelFromBundle(level, new MemoryStream(bytes, writable: false)));
            yield break;
        }
        Debug.LogError("Can not load level from server");
        ShowError($"Can not load level {level} from the server");
    }
}
