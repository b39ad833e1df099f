using _Game.Scripts.Data.ProfileData;
using Lodestar;
using Lodestar.Event;
using Vinedash.Engine;
using Vinedash.Game.Actors;

namespace Vinedash.Game.Tests.Actors;

/// <summary>Records the game events sent to the bus.</summary>
internal sealed class RecordingEvents : IGameEventManager
{
    public readonly List<(int id, object data)> Tracked = new();
    public void Track(int eventId, object data) => Tracked.Add((eventId, data));
    public void Listen(OnEvent handler, params int[] eventIds) { }
    public void Unlisten(OnEvent handler, params int[] eventIds) { }
    public int Count(int id) => Tracked.Count(t => t.id == id);
}

/// <summary>
/// A level scene ("Game") with the level flow's objects on a hand-built floor, and a "Home" scene to leave to.
/// The player record is kept in memory. The player has every value as on construction (no jump comforts) unless
/// a tuning is given.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    public readonly TestMap Map;
    public readonly RecordingEvents Events = new();
    public readonly PlayerData Record;

    public LevelFixture(int lives = 0, Action<TestMap> buildLevel = null, PlayerTuning tuning = null)
    {
        Map = new TestMap();
        Record = new PlayerData { life = lives, currentLevel = 1 };
        PlayerRecord.UseRecord(Record);
        Locator<IGameEventManager>.Set(Events);
        Host.RegisterScene("Home", 1, _ => new GameObject("HomeScreen"));
        Host.RegisterScene("Game", 2, scene =>
        {
            LevelSceneObjects.Create(scene, tuning ?? PlayerTuning.ConstructionDefaults);
            if (buildLevel is not null) buildLevel(Map);
            else Map.Box(-10, -1, 200, 1, "Floor");
        });
        Host.LoadFirstScene("Game");
        Host.Step();
    }

    public EngineHost Host => Map.Host;
    public Player Player => LevelManager.Instance._player;
    public CameraController Camera => CameraController.Instance;
    public LevelManager Level => LevelManager.Instance;

    /// <summary>Ends the start-up immortality, as the loader does one second after the map is built.</summary>
    public void StartGame() => Level.StartGame();

    public void Run(int frames, Action beforeFrame = null) => Map.Run(frames, beforeFrame);

    public void RunSeconds(float seconds, Action beforeFrame = null) => Map.Run((int)MathF.Ceiling(seconds * 60) + 1, beforeFrame);

    public void Press(string button) => Host.InputState.SetButton(button, true, InputSource.Script);
    public void Release(string button) => Host.InputState.SetButton(button, false, InputSource.Script);

    public void Dispose()
    {
        Locator<IGameEventManager>.Set(null);
        PlayerRecord.UseRecord(null);
        Physics2DReset();
        Map.Dispose();
    }

    private static void Physics2DReset()
    {
        if (EngineHost.Current is null) return;
        Flicker.IgnorePlayerEnemyContacts(false);
    }
}

/// <summary>A gun that only records whether it was asked to fire.</summary>
internal sealed class RecordingGun : Behaviour, IPlayerGun
{
    public bool isShooting { get; set; }
}
