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
/// Online, the server's manifest wins and replaces "Global.dat", but only a manifest that parses and holds a level
/// configuration with at least one world. When the server fails, stays silent for more than 10 seconds or sends
/// anything else (logged once with the address and the reason), the stored "Global.dat" (or its backup) is used,
/// then the assets' copy; offline, the same two in that order. A reply that arrives after the limit is ignored.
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
        gameData.PrepareRecordWritingInBackground();
        yield return null;
    }

    private IEnumerator LoadGlobalData(GameData gameData)
    {
        if (Application.InternetReachability != NetworkReachability.NotReachable)
        {
            string received = "";
            bool done = false;
            bool timedOut = false;
            string url = DownloadManager.ManifestUrl;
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
            }
            else
            {
                // Checked before anything is stored: a manifest past the limit would be kept as a Global.dat
                // the next start could not read.
                int bytes = System.Text.Encoding.UTF8.GetByteCount(received);
                string problem = bytes > Limits.MaxManifestBytes ? $"it is {bytes} bytes, over the limit of {Limits.MaxManifestBytes}" : null;
                if (problem == null)
                {
                    var manifest = gameData.TryParseData<GlobalData>(received, out string parseError);
                    problem = parseError ?? ContentCheck.CheckManifest(manifest);
                }
                if (problem == null)
                {
                    gameData.LoadGlobalData(received, false);
                    gameData.SaveGlobalData(false);
                    yield break;
                }
                Debug.LogError($"Can not use the manifest from {url}: {problem}");
                DownloadManager.ForgetCached(url);
            }
        }

        if (LoadStoredGlobalData(gameData)) yield break;
        yield return LoadGlobalDataFromAssets(gameData);
    }

    /// <summary>"Global.dat" (or its backup) when it holds usable global data; false (logged) otherwise.</summary>
    private static bool LoadStoredGlobalData(GameData gameData)
    {
        if (!gameData.LoadGlobalDataFromLocal()) return false;
        string problem = gameData.IsGlobalDataLoaded ? ContentCheck.CheckManifest(gameData.GlobalData) : "it can not be read";
        if (problem == null) return true;
        Debug.LogError($"Can not load global data from \"{GameData.GLOBAL_DATA_FILE_NAME}\" ({problem}); using the game's own manifest");
        gameData.ForgetGlobalData(); // the assets' copy replaces what was read
        return false;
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
