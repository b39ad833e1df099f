using System.Collections;
using System.Globalization;
using _Game.Scripts.Data.ProfileData;
using Lodestar;
using Lodestar.Event;
using Lodestar.Utilities;
using Vinedash.Engine;
using Vinedash.Engine.UI;
using Vinedash.Game.Actors;
using Vinedash.Scripts.Manager;

namespace Vinedash.Game.UI;

/// <summary>
/// The home screen: the coin label, the sound switch, the level select, shop and free-coins panels, and the payout
/// operations the rewards call (<see cref="CollectCoin"/>, <see cref="CollectLife"/>, <see cref="TryCharacter"/>).
/// </summary>
public class HomeManager : Behaviour
{
    /// <summary>Coins a completed free-coins ad pays.</summary>
    public const int FREE_COIN_REWARD = 50;

    /// <summary>Setting holding the address <see cref="ShowFB"/> opens.</summary>
    public const string SOCIAL_PAGE_SETTING = "socialPageUrl";

    public GameObject levelPanel;
    public GameObject shopPanel;
    public GameObject rewardVideo;
    /// <summary>The panel asking whether to quit the game.</summary>
    public GameObject quitPanel;
    /// <summary>The settings, rebinding and controls screens.</summary>
    public OptionsScreens options;
    public Image soundImage;
    public Sprite soundOn;
    public Sprite soundOff;
    public Text coinText;
    /// <summary>The control the keyboard and gamepad focus starts on.</summary>
    public Button defaultButton;

    /// <summary>Builds the panels (level select, shop, free coins, wheel), one step a frame from the frame after
    /// <see cref="Start"/>; <see cref="Instance"/> is set once all are built. A button whose panel is not built yet
    /// does nothing.</summary>
    internal Action[] PanelBuilds;

    /// <summary>The home screen of the running scene, once its panels are built (null outside the home scene, and
    /// for another host's).</summary>
    public static HomeManager Instance => _instance != null && _instance._host == EngineHost.Current ? _instance : null;

    private static HomeManager _instance;
    private EngineHost _host;

    public GameData gameData => Locator<GameData>.Instance ?? GameData.instance;
    public PlayerData playerData => PlayerRecord.Current;

    /// <summary>What the coin label shows (also without a label).</summary>
    public string CoinLabel { get; private set; } = "";

    /// <summary>True while sound is switched on.</summary>
    public bool IsSoundOn => PlayerPrefs.GetInt(AudioManager.SOUND_PREF, 0) == 0;

    private PlayerData _subscribed;
    private bool _freeCoinAdRunning;

    protected override void Awake() => _host = EngineHost.Current;

    protected override void Start()
    {
        var builds = PanelBuilds ?? Array.Empty<Action>();
        PanelBuilds = null;
        if (builds.Length > 0) StartCoroutine(BuildPanelsOverFrames(builds));
        else _instance = this;
        ShowSound(IsSoundOn);
        if (defaultButton != null) UiSystem.Current?.Navigation.Focus(defaultButton);
        Locator<IGameEventManager>.Instance?.Track(GameEvent.UI.HomeScreen, null);
        UpdateCoin();
        _subscribed = playerData;
        _subscribed.OnDataChanged += UpdateCoin;
    }

    private IEnumerator BuildPanelsOverFrames(Action[] builds)
    {
        foreach (var build in builds)
        {
            yield return null;
            build();
        }
        _instance = this;
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.OnDataChanged -= UpdateCoin;
        _subscribed = null;
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public void ShowLevelPanel() => SetActive(levelPanel, true);
    public void BackToHome() => SetActive(levelPanel, false);

    public void OpenShop()
    {
        SetActive(shopPanel, true);
        SetActive(rewardVideo, false);
    }

    public void CloseShop() => SetActive(shopPanel, false);

    public void ShowRewardVideo()
    {
        SetActive(rewardVideo, true);
        SetActive(shopPanel, false);
    }

    public void CloseRewardVideo() => SetActive(rewardVideo, false);

    /// <summary>Watches a rewarded ad for <see cref="FREE_COIN_REWARD"/> coins; a skipped or missing ad pays nothing.</summary>
    public void PlayRewardVideo()
    {
        var ads = Locator<AdsManager>.Instance;
        if (ads == null || _freeCoinAdRunning) return;
        _freeCoinAdRunning = true;
        ads.ShowRewarded(AdsConstant.PLACEMENT_REWARDED_FREE_COIN, OnFreeCoinAdCompleted, () => _freeCoinAdRunning = false);
    }

    private void OnFreeCoinAdCompleted()
    {
        _freeCoinAdRunning = false;
        if (IsDestroyed) return;
        SetActive(rewardVideo, false);
        CollectCoin(FREE_COIN_REWARD);
        FreeCoinReward.LastTimeWatchAd = LocalClock.Now;
    }

    /// <summary>Switches sound on or off and remembers it in the "Sound" preference (non-zero is off).</summary>
    public void ToggleSound()
    {
        bool nowOn = !IsSoundOn;
        PlayerPrefs.SetInt(AudioManager.SOUND_PREF, nowOn ? 0 : 1);
        PlayerPrefs.Save();
        ShowSound(nowOn);
    }

    private void ShowSound(bool on)
    {
        if (soundImage != null) soundImage.Sprite = on ? soundOn : soundOff;
        var audio = AudioManager.Instance;
        if (audio == null) return;
        if (on) audio.OnSound();
        else audio.OffSound();
    }

    /// <summary>The home screen's SETTINGS: the settings screen.</summary>
    public void OpenSettings() => options?.OpenSettings();

    /// <summary>The home screen's CONTROLS: the controls card with the bindings of the device in use.</summary>
    public void OpenControls() => options?.OpenControls();

    /// <summary>The home screen's quit button: asks first (the panel's YES quits, NO or Esc stays).</summary>
    public void AskQuit() => SetActive(quitPanel, true);

    public void CloseQuit() => SetActive(quitPanel, false);

    /// <summary>Quits the game, saving as every quit does.</summary>
    public void QuitGame() => Application.Quit();

    /// <summary>Opens the game's social page (the <see cref="SOCIAL_PAGE_SETTING"/> setting) in the browser.</summary>
    public void ShowFB()
    {
        string url = Settings.GetString(SOCIAL_PAGE_SETTING, "");
        if (string.IsNullOrWhiteSpace(url)) Debug.LogWarning($"No social page is set ({SOCIAL_PAGE_SETTING} in settings.json)");
        else Application.OpenURL(url);
    }

    /// <summary>Adds coins, saves the record and refreshes the label.</summary>
    public void CollectCoin(int value)
    {
        var record = playerData;
        record.AddCoins(value);
        record.Save();
        UpdateCoin();
    }

    /// <summary>Adds lives and saves the record.</summary>
    public void CollectLife(int value)
    {
        var record = playerData;
        record.life += value;
        record.Save();
    }

    /// <summary>Lets the next level be played once with <paramref name="character"/>.</summary>
    public void TryCharacter(string character) => Player.TEMP_CHARACTER = character ?? "";

    // Coins changed without a notification (a direct write, the debug console) show by the next frame.
    protected override void Update()
    {
        if (playerData.coin != _shownCoins) UpdateCoin();
    }

    private int _shownCoins = int.MinValue;

    public void UpdateCoin()
    {
        _shownCoins = playerData.coin;
        CoinLabel = _shownCoins.ToString(CultureInfo.InvariantCulture);
        if (coinText != null) coinText.Value = CoinLabel;
    }

    private static void SetActive(GameObject panel, bool active)
    {
        if (panel != null && !panel.IsDestroyed) panel.SetActive(active);
    }
}
