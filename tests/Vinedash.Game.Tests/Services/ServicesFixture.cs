/*
 * Builds the small world the service tests run in and takes it down again. The constructor points
 * the process at a new folder, creates the host and fills the Locator; tests then start services,
 * advance with Step and read messages through Lines. Nearly all of this is static state, so two
 * fixtures must not be alive at once, and each has to be disposed before the next is made.
 */
using Game;
using Lodestar;
using Lodestar.Event;
using Vinedash.Engine;
using Vinedash.Game.Services;
using Vinedash.Scripts.Manager;

namespace Vinedash.Game.Tests.Services;

/// <summary>
/// A headless host with the runner, a fresh data folder, a data store with the given ad placements and the default
/// profile, the event bus, and the log captured. The services' shared state is cleared before and after.
/// </summary>
internal sealed class ServicesFixture : IDisposable
{
    /// <summary>
    /// Initialised before the constructor body switches the console off, so Dispose can restore the
    /// earlier value.
    /// </summary>
    private readonly bool _console = Debug.ConsoleEnabled;

    public ServicesFixture(params AdPlacement[] placements)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "vinedash-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Application.PersistentDataPath = DataFolder;
        // Reloaded after the path changes, so that settings belong to the new folder; Dispose
        // repeats the pair with a null path.
        Settings.Reload();
        Debug.ConsoleEnabled = false;
        ServiceState.ResetAll();
        Host = EngineHost.CreateHeadless(1);
        Runner.InitRunner();
        Debug.MessageLogged += OnLogged;

        Store = new GameData(null);
        GameData.instance = Store;
        Locator<GameData>.Set(Store);
        var config = new AdConfig { placements = placements.ToList() };
        // The placements pass through JSON because LoadGlobalData takes text. With none given the
        // list is empty, not null.
        Store.LoadGlobalData(Newtonsoft.Json.JsonConvert.SerializeObject(new { adConfig = config }), true);
        Store.LoadDefaultProfileData();

        var bus = new GameObject("GameEventManager").AddComponent<GameEventManager>();
        Events = bus;
        Locator<IGameEventManager>.Set(bus);
        Time.TimeScale = 1f;
    }

    public string DataFolder { get; }
    public EngineHost Host { get; }
    public GameData Store { get; }
    public IGameEventManager Events { get; }
    public List<(LogLevel Level, string Text)> Log { get; } = new();

    public AdsData Ads => Store.GetProfileData<AdsData>();

    public List<string> Lines(LogLevel level)
    {
        // Messages can arrive from background writers, so reading takes the same lock as OnLogged,
        // and ToList hands back a snapshot that later messages cannot change.
        lock (Log) return Log.Where(l => l.Level == level).Select(l => l.Text).ToList();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step();
    }

    /// <summary>Creates the "AdManager" object as start-up does and runs its first frame.</summary>
    public AdsManager AddAdsManager()
    {
        new AdInitJob().Run();
        Step();
        return Locator<AdsManager>.Instance;
    }

    public void Dispose()
    {
        // Unsubscribed first, so that messages from the teardown are not recorded. The folder goes
        // last, after the services and host are shut down; an IOException there is ignored so it
        // cannot fail a test that passed.
        Debug.MessageLogged -= OnLogged;
        Debug.ConsoleEnabled = _console;
        Time.TimeScale = 1f;
        ServiceState.ResetAll();
        Locator<IGameEventManager>.Set(null);
        Locator<GameData>.Set(null);
        GameData.instance = null;
        Host.Dispose();
        Application.PersistentDataPath = null;
        Settings.Reload();
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }

    private void OnLogged(LogLevel level, string text)
    {
        lock (Log) Log.Add((level, text));
    }
}
