using Lodestar;
using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Objects;
using Vinedash.Game.Tests.Actors;
using Vinedash.Game.UI;
using Vinedash.Scripts.Manager;
using Vinedash.Tests;

namespace Vinedash.Game.Tests.UI;

/// <summary>An ad network whose rewarded ads end when the test says so.</summary>
internal sealed class ScriptedAds : IAdMediationService
{
    public bool RewardedReady = true;
    public int RewardedShown, Banners;
    public bool BannerShown;

    public event Action RewardedCompleted;
    public event Action RewardedSkipped;
    public event Action InterstitialCompleted { add { } remove { } }

    public bool IsInterstitialReady() => false;
    public void ShowInterstitial() { }
    public void ShowBanner(BannerPosition position, BannerSize size) { BannerShown = true; Banners++; }
    public void HideBanner() => BannerShown = false;
    public bool IsRewardedReady() => RewardedReady;
    public void ShowRewarded() => RewardedShown++;
    public void Complete() => RewardedCompleted?.Invoke();
    public void Skip() => RewardedSkipped?.Invoke();
}

/// <summary>
/// A level scene on a floor (<see cref="LevelFixture"/>) with its interface, preferences in a fresh data folder, a
/// player record in memory and an ads manager on <see cref="ScriptedAds"/>.
/// </summary>
internal sealed class ResultFixture : IDisposable
{
    private readonly string _oldData = Application.PersistentDataPath;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vinedash-result-" + Guid.NewGuid().ToString("N"));
    public readonly ScriptedAds Ads = new();
    public readonly LevelFixture Level;

    public ResultFixture(int coins = 100, int lives = 0, int currentLevel = 1, int unlocked = 1, Action<TestMap> build = null)
    {
        Directory.CreateDirectory(_dir);
        Application.PersistentDataPath = _dir;
        PlayerPrefs.Reload();
        PlayerPrefs.SetInt("CurrentLevel", currentLevel);
        PlayerPrefs.SetInt("Level", unlocked);
        UIManager.ResetLastResult();
        AdServices.Mediation = Ads;
        // No remote configuration: the flying reward waits for a second touch (the setting reads false).
        Locator<Vinedash.Scripts.Manager.RemoteConfig.RemoteConfigManager>.Set(null);
        Level = new LevelFixture(lives, build);
        Level.Record.coin = coins;
        var manager = new GameObject("AdManager").AddComponent<AdsManager>();
        Locator<AdsManager>.Set(manager);
        Level.StartGame();
        Level.Host.Step();
    }

    public UIManager Ui => GameManager._UIManager;
    public EngineHost Host => Level.Host;

    public void Until(Func<bool> fact, string what) => HostWait.Until(Host, fact, what);

    /// <summary>Presses a button for one frame, then releases it for one.</summary>
    public void Tap(string button)
    {
        Level.Press(button);
        Host.Step();
        Level.Release(button);
        Host.Step();
    }

    /// <summary>Kills the player until no heart is left and waits for the game-over decision to show its panel.</summary>
    public void LoseEveryHeart()
    {
        while (GameManager._heart > 0)
        {
            int before = GameManager._heart;
            Level.Level.KillPlayer();
            Until(() => GameManager._heart < before, "the death");
            if (GameManager._heart > 0) Until(() => !Level.Player.IsDead, "the respawn");
        }
        Until(() => Ui.ShownPanel != null, "the game-over decision");
    }

    public void Dispose()
    {
        Locator<AdsManager>.Set(null);
        Level.Dispose();
        AdServices.Reset();
        Time.TimeScale = 1f;
        PlayerPrefs.Reload();
        Application.PersistentDataPath = _oldData;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
