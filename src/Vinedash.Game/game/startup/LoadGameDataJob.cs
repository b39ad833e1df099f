using System.Collections;
using Lodestar;
using Lodestar.Job;
using Vinedash.Engine;
using Vinedash.Game.Levels;
using Vinedash.Scripts.Manager;

namespace Game;

/// <summary>
/// First start-up job: creates and publishes the data store, loads the global data from the server's manifest,
/// "Global.dat" or the assets' own copy, and loads the "default" profile.
/// Online, the server's manifest wins and replaces "Global.dat"; when the server fails or stays silent for more
/// than 10 seconds the assets' copy is used; offline, "Global.dat" is used, and the assets' copy when it is
/// missing or unreadable.
/// </summary>
public class LoadGameDataJob : CoroutineJob
{
    public const string MANIFEST_FILE_NAME = "manifest.json";
    public const float SERVER_TIMEOUT_SECONDS = 10f;

    /// <summary>The address of a file among the read-only assets.</summary>
    public string GetFilePath(string filename) => StreamingAssets.GetFilePath(filename);

    protected override IEnumerator ExecuteCoroutine()
    {
        var gameData = new GameData(new SimpleCrypto(SaveCipherKey.Read()));
        gameData.SetMinimumFramePerSave(1, 1);
        GameData.instance = gameData;
        Locator<GameData>.Set(gameData);

        yield return LoadGlobalData(gameData);
        gameData.LoadDefaultProfileData();
        yield return null;
    }

    private IEnumerator LoadGlobalData(GameData gameData)
    {
        if (Application.InternetReachability != NetworkReachability.NotReachable)
        {
            string received = "";
            bool done = false;
            bool timedOut = false;
            Task pending = DownloadManager.DownloadManifest(text =>
            {
                if (timedOut) return; // a reply after the limit is ignored
                received = text ?? "";
                done = true;
            }, () => done = true);
            float requestedAt = Time.RealtimeSinceStartup;
            // Headless runs and tests wait for the request within this frame, up to the limit, so that start-up
            // takes the same frames on every machine; the window just polls and keeps drawing.
            if (EngineHost.Current is { WaitsForOutsideWork: true } && !pending.IsCompleted)
                pending.Wait(TimeSpan.FromSeconds(SERVER_TIMEOUT_SECONDS));
            while (!done && Time.RealtimeSinceStartup - requestedAt <= SERVER_TIMEOUT_SECONDS)
                yield return null;
            timedOut = !done;

            if (string.IsNullOrEmpty(received))
            {
                Debug.LogError("Can not load Manifest from server");
                yield return LoadGlobalDataFromAssets(gameData);
            }
            else
            {
                gameData.LoadGlobalData(received, false);
                gameData.SaveGlobalData(false);
            }
            yield break;
        }

        if (!gameData.LoadGlobalDataFromLocal())
        {
            yield return LoadGlobalDataFromAssets(gameData);
        }
        else if (!gameData.IsGlobalDataLoaded)
        {
            Debug.LogError($"Can not load global data from \"{GameData.GLOBAL_DATA_FILE_NAME}\"; using the game's own manifest");
            yield return LoadGlobalDataFromAssets(gameData);
        }
    }

    private IEnumerator LoadGlobalDataFromAssets(GameData gameData)
    {
        var request = Vinedash.Engine.Networking.WebRequest.Get(GetFilePath(MANIFEST_FILE_NAME));
        yield return request;
        string text = request.IsSuccess ? request.Text : "";
        if (string.IsNullOrEmpty(text))
        {
            Debug.LogError("Manifest file not found");
            yield break;
        }
        gameData.LoadGlobalData(text, false);
    }
}
