using System.Collections;
using _Game.Scripts.Data.ProfileData;
using Game;
using Lodestar;
using Lodestar.Event;
using Lodestar.Sys;
using Vinedash.Engine;
using Vinedash.Engine.Tweening;
using Vinedash.Engine.UI;
using Vinedash.Game.Actors;
using Vinedash.Game.Levels;
using Vinedash.Scripts.Manager;

namespace Vinedash.Game.UI;

/// <summary>
/// The level scene's interface: the level timer, the coin and heart counters, the boss's health bar, the fire
/// button's colour, the pause panel, the revive offers after the last heart, the game-over panel, the level-clear
/// sequence with its star rating, coin count-up and double-coins offer, and the loading, ready and error panels of the
/// level build. It writes the result of a level into the player's progress. Registers itself as
/// <see cref="GameManager._UIManager"/>.
/// <para>The loading panel covers the window while the map is read; once it is built the level shows, with the intro
/// banner (<see cref="readyPanel"/>) over the middle of the view during the build's one-second wait
/// (<see cref="ShowReady"/>); the banner is gone in the frame play begins (<see cref="GameReady"/>), and only then
/// does the clock run.</para>
/// <para>Every panel is a <see cref="ModalLayer"/>: the dimmer behind it is the mask, and all but the level result
/// stop game time while shown. <see cref="LevelClear"/> is the one entry point that ends a level as cleared
/// (castle gate, boss); it runs once per level scene.</para>
/// </summary>
public class UIManager : Behaviour, ILevelLoadView
{
    public const string HOME_SCENE = "Home";
    public const string GAME_SCENE = "Game";
    public const string MORE_TIME_KEY = "MoreTime";
    public const string UNLOCKED_LEVEL_KEY = "Level";
    public const string STAR_KEY_PREFIX = "Star";

    public GameObject loadingPanel;
    public GameObject readyPanel;
    public GameObject errorPanel;
    /// <summary>The error panel's line saying why the level could not be built.</summary>
    public Text errorReason;
    public ModalLayer pausePanel;
    public ModalLayer retrievePanel;
    public ModalLayer rewardePanel;
    public ModalLayer gameOverPanel;
    public ModalLayer levelClearPanel;
    public ParticleSystem firework;
    public ParticleSystem papers;
    public Text timerText;
    public Text coinValueText;
    public Text lifeText;
    /// <summary>The boss's health bar (shown during a boss fight), its name, its fill and its line of advice.</summary>
    public GameObject bossBar;
    public Text bossName;
    public Image bossHealth;
    public Text bossHint;
    public Text coinResultValue;
    /// <summary>The settings, rebinding and controls screens, opened from the pause panel.</summary>
    public OptionsScreens optionsScreens;

    /// <summary>The pause panel's SETTINGS: the settings screen over it.</summary>
    public void OpenSettings() => optionsScreens?.OpenSettings();

    /// <summary>The pause panel's CONTROLS: the controls card over it.</summary>
    public void OpenControls() => optionsScreens?.OpenControls();
    /// <summary>The level result's note of a clear earned below full game speed (empty at full speed).</summary>
    public Text speedMark;
    /// <summary>One, two and three stars.</summary>
    public Sprite[] starSpr = new Sprite[3];
    public Image starImg;
    public Image fireButton;
    public Button x2Coin;
    /// <summary>The pause panel's sound switch label ("SOUND: ON" / "SOUND: OFF").</summary>
    public Text soundLabel;
    public Color normalColor = Color.White;
    public Color highColor = new(1f, 0.8f, 0.2f, 1f);
    public Color redColor = new(1f, 0.25f, 0.2f, 1f);

    /// <summary>Seconds allowed for the level.</summary>
    public float timeMax = 300f;
    /// <summary>Seconds left; counts down to 0.</summary>
    public float currentTimer;
    /// <summary>Price in coins of a revive.</summary>
    public int coinToRetrieve = 200;

    /// <summary>Stars of the last level result of this run (0 before any).</summary>
    public static int LastStars { get; private set; }

    private Coroutine _blink;
    private bool _cleared;
    private bool _resultSaved;
    private bool _gameOverShown;
    private bool _doubled;
    private int _stars;

    public GameData gameData => Locator<GameData>.Instance ?? GameData.instance;
    public PlayerData playerData => PlayerRecord.Current;
    public AdsManager adsManager => Locator<AdsManager>.Instance is { IsDestroyed: false } ads ? ads : null;

    /// <summary>What the labels show (also without a canvas, as in headless runs).</summary>
    public string TimerLabel { get; private set; } = "";
    public string CoinLabel { get; private set; } = "";
    public string HeartLabel { get; private set; } = "";
    public string CoinResultLabel { get; private set; } = "";
    /// <summary>The boss bar's name and advice as shown (empty while no boss fight is on).</summary>
    public string BossLabel { get; private set; } = "";
    public string BossHintLabel { get; private set; } = "";
    /// <summary>The fire button's colour as shown (also without a button image).</summary>
    public Color FireButtonColor => fireButton != null ? fireButton.Color : _fireColor;

    /// <summary>True once the level was cleared in this scene.</summary>
    public bool IsCleared => _cleared;

    /// <summary>True once the level result (stars, unlock, coins) is written and saved.</summary>
    public bool IsResultSaved => _resultSaved;

    /// <summary>Stars of this level's clear (0 before it).</summary>
    public int Stars => _stars;

    private Color _fireColor = Color.White;

    protected override void Awake()
    {
        GameManager._UIManager = this;
        NumberText.Prepare(); // the timer's texts, made while the level loads
    }

    protected override void OnDestroy()
    {
        // Leaving the scene (or closing the window) before the result was written still records the clear.
        if (_cleared && !_resultSaved) SaveLevelResult();
        if (ReferenceEquals(GameManager._UIManager, this)) GameManager._UIManager = null;
    }

    protected override void OnApplicationQuit()
    {
        if (_cleared && !_resultSaved) SaveLevelResult();
    }

    protected override void Start()
    {
        currentTimer = PlayerPrefs.GetInt(MORE_TIME_KEY, 0) != 0 ? timeMax + 100 : timeMax;
        ShowTimer();
        ShowCoins();
        SetFireColor(normalColor);
        ShowSoundState();
        AudioManager.Instance?.ResumeMusic();
        if (pausePanel != null) pausePanel.Back = Resume;
        if (retrievePanel != null) retrievePanel.Back = CloseRetrive;
        if (rewardePanel != null) rewardePanel.Back = CloseRetrive;
        if (gameOverPanel != null) gameOverPanel.Back = Back;
        if (levelClearPanel != null) levelClearPanel.Back = QuitToHome;
    }

    protected override void Update()
    {
        var loader = LevelLoader.Current;
        if (!_readyShown && loader is { loadLevelDone: true, LevelReady: false, LoadFailed: false }) ShowReady();
        // The clock runs from the frame play begins and stops at the castle gate: the stars rate the time the player
        // reached it with.
        bool playing = loader is null || loader.LevelReady;
        if (playing && !_cleared && MathF.Ceiling(currentTimer) >= 1)
        {
            currentTimer -= Time.DeltaTime;
            if (currentTimer < 0) currentTimer = 0;
            ShowTimer();
        }
        ShowCoins();
        ShowBoss();
        if (Input.GetButtonDown("pause")) OnPauseButton();
    }

    // ---------------------------------------------------------------- labels

    // The labels are formatted only when their number changes, so a running level allocates nothing per frame.
    private int _shownSeconds = int.MinValue;
    private int _shownCoins = int.MinValue;

    /// <summary>Whole seconds left, as the timer shows them.</summary>
    public int SecondsLeft => (int)MathF.Ceiling(currentTimer);

    private void ShowTimer()
    {
        int seconds = SecondsLeft;
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        TimerLabel = NumberText.Of(seconds);
        Show(timerText, TimerLabel);
    }

    private void ShowCoins()
    {
        // Once the result is saved the level's coins are in the record: counting them again would show them twice.
        int coins = (int)Math.Min((long)playerData.coin + (_resultSaved ? 0 : GameManager._gotCoin), Limits.MaxCoins);
        if (coins == _shownCoins) return;
        _shownCoins = coins;
        CoinLabel = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Show(coinValueText, CoinLabel);
    }

    private void ShowCoinResult(int value)
    {
        CoinResultLabel = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Show(coinResultValue, CoinResultLabel);
    }

    private static void Show(Text label, string value)
    {
        if (label != null && label.Value != value) label.Value = value;
    }

    // ---------------------------------------------------------------- boss bar

    /// <summary>Seconds the advice under the boss's bar stays: the first line when the fight starts, then after each hit.</summary>
    public const float BossAdviceSeconds = 4f, BossHitSeconds = 1.5f;

    private Health _bossShown;
    private int _bossHealthShown;
    private float _bossHintUntil;

    // The bar follows the living boss whose fight is on: its name, the share of its hit points left, and advice that
    // teaches the fight (what hurts it when it starts, how many hits are left after each one).
    private void ShowBoss()
    {
        var boss = Actors.Enemies.LevelBoss.Engaged ? Actors.Enemies.LevelBoss.Current : null;
        if (bossBar != null && bossBar.ActiveSelf != (boss != null)) bossBar.SetActive(boss != null);
        if (boss == null)
        {
            _bossShown = null;
            BossLabel = "";
            SetBossHint("");
            return;
        }
        float now = Time.CurrentTime;
        if (!ReferenceEquals(boss, _bossShown))
        {
            _bossShown = boss;
            _bossHealthShown = boss.CurrentHealth;
            BossLabel = Actors.Enemies.BossTemplates.DisplayName(boss.GameObject.Name);
            Show(bossName, BossLabel);
            var player = LevelManager.Instance?._player;
            SetBossHint(FightAdvice(boss) ?? (player is not null && player.currentState == Player.STATE.FLOWER ? "FIREBALLS HURT IT: PRESS FIRE!" : "JUMP ON ITS HEAD!"));
            _bossHintUntil = now + BossAdviceSeconds;
        }
        if (boss.CurrentHealth != _bossHealthShown)
        {
            int left = Math.Max(0, boss.CurrentHealth);
            if (left < _bossHealthShown)
            {
                SetBossHint(left == 1 ? "HIT! ONE MORE!" : "HIT! " + left.ToString(System.Globalization.CultureInfo.InvariantCulture) + " MORE");
                _bossHintUntil = now + BossHitSeconds;
            }
            _bossHealthShown = boss.CurrentHealth;
        }
        if (bossHealth != null) bossHealth.FillAmount = boss.InitialHealth > 0 ? (float)Math.Max(0, boss.CurrentHealth) / boss.InitialHealth : 0f;
        if (BossHintLabel.Length > 0 && now >= _bossHintUntil) SetBossHint("");
    }

    // A designed fight's own advice (when to hit it), else null.
    private static string FightAdvice(Health boss)
    {
        foreach (var b in boss.GetComponents<Behaviour>())
            if (b is Actors.Enemies.IBossFight fight && fight.Advice is { } advice) return advice;
        return null;
    }

    private void SetBossHint(string text)
    {
        if (BossHintLabel == text) return;
        BossHintLabel = text;
        Show(bossHint, text);
    }

    /// <summary>Shows the hearts left, as "x3".</summary>
    public void SetHeart(int heart)
    {
        HeartLabel = "x" + heart.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Show(lifeText, HeartLabel);
    }

    // ---------------------------------------------------------------- fire button

    public void NormalFireBtn()
    {
        StopBlink();
        SetFireColor(normalColor);
    }

    public void HighFireBtn() => SetFireColor(highColor);

    /// <summary>Highlights the fire button, then alternates it with red every 0.1 s for 3 s, ending highlighted.</summary>
    public void BlinkFireButton()
    {
        StopBlink();
        HighFireBtn();
        if (fireButton != null && GameObject.ActiveInHierarchy)
            _blink = StartCoroutine(CommonImage.FlickerImage(fireButton, redColor, 0.1f, 3f, steady: GameOptions.ReduceFlashing));
    }

    // A form lost during the blink stops it, so the button does not end highlighted.
    private void StopBlink()
    {
        if (_blink != null) StopCoroutine(_blink);
        _blink = null;
    }

    private void SetFireColor(Color color)
    {
        _fireColor = color;
        if (fireButton != null) fireButton.Color = color;
    }

    // ---------------------------------------------------------------- loading states

    private bool _readyShown;

    public void GameLoad()
    {
        SetPanel(loadingPanel, true);
        SetPanel(readyPanel, false);
    }

    /// <summary>The map is built: the loading panel gives way to the level, with the intro banner over the middle of
    /// the view while the build waits its second.</summary>
    public void ShowReady()
    {
        _readyShown = true;
        SetPanel(loadingPanel, false);
        SetPanel(readyPanel, true);
    }

    /// <summary>Takes the intro banner away.</summary>
    public void HideReady() => SetPanel(readyPanel, false);

    /// <summary>Play begins (this very frame): the level is in full view.</summary>
    public void GameReady()
    {
        _readyShown = true;
        SetPanel(loadingPanel, false);
        HideReady();
    }

    /// <summary>The reason the error panel shows while it is on screen; null when it is hidden.</summary>
    public string ErrorReason { get; private set; }

    /// <summary>The level could not be built (or its map not rebuilt): the error panel replaces the loading (and
    /// ready) panel and says why.</summary>
    public void ShowErrorPanel(string reason)
    {
        SetPanel(loadingPanel, false);
        SetPanel(readyPanel, false);
        SetPanel(errorPanel, true);
        ErrorReason = reason ?? "";
        Show(errorReason, ErrorReason);
    }

    /// <summary>Takes the error panel away (a map rebuilt after a failed one).</summary>
    public void HideErrorPanel()
    {
        SetPanel(errorPanel, false);
        ErrorReason = null;
    }

    private static void SetPanel(GameObject panel, bool active)
    {
        if (panel != null) panel.SetActive(active);
    }

    // ---------------------------------------------------------------- panels

    /// <summary>Name of the panel on screen: "errorPanel" (the level could not be loaded), "pausePanel",
    /// "retrievePanel", "rewardePanel", "gameOverPanel", "levelClearPanel", or null.</summary>
    public string ShownPanel =>
        errorPanel != null && errorPanel.ActiveSelf ? "errorPanel"
        : IsOpen(gameOverPanel) ? "gameOverPanel"
        : IsOpen(levelClearPanel) ? "levelClearPanel"
        : IsOpen(retrievePanel) ? "retrievePanel"
        : IsOpen(rewardePanel) ? "rewardePanel"
        : IsOpen(pausePanel) ? "pausePanel"
        : null;

    private static bool IsOpen(ModalLayer panel) => panel != null && panel.IsOpen;

    private static void Open(ModalLayer panel)
    {
        if (panel != null) panel.Open();
    }

    private static void Close(ModalLayer panel)
    {
        if (panel != null && panel.IsOpen) panel.Close();
    }

    private void ShowBanner() => adsManager?.HitAndShowBanner(AdsConstant.PLACEMENT_BANNER_MAIN_MENU);
    private void HideBanner() => adsManager?.HideBanner();

    // Esc and P, gamepad Start and the on-screen pause button all press "pause": it opens the pause panel during
    // play and closes it again (unless the same key already went back through the panel this frame).
    private void OnPauseButton()
    {
        var nav = UiSystem.Current?.Navigation;
        if (nav != null && nav.CancelHandledThisFrame) return;
        // The settings, rebinding and controls screens over the pause panel are left with their own back.
        if (optionsScreens != null && optionsScreens.OpenScreen != null) return;
        if (IsOpen(pausePanel)) Resume();
        else Pause();
    }

    /// <summary>Opens the pause panel and stops game time (only during play, with no other panel up).</summary>
    public void Pause()
    {
        if (_cleared || _gameOverShown || ShownPanel != null) return;
        ShowBanner();
        Time.TimeScale = 0f;
        Open(pausePanel);
    }

    public void Resume()
    {
        HideBanner();
        Close(pausePanel);
        Time.TimeScale = 1f;
    }

    /// <summary>Plays the same level again.</summary>
    public void Replay()
    {
        HideBanner();
        Time.TimeScale = 1f;
        SceneManager.LoadScene(GAME_SCENE);
    }

    /// <summary>Leaves for the home screen.</summary>
    public void Back()
    {
        HideBanner();
        Time.TimeScale = 1f;
        SceneManager.LoadScene(HOME_SCENE); // loading the home scene switches the music to the menu track
    }

    /// <summary>Leaves the result panel for the home screen.</summary>
    public void QuitToHome()
    {
        HideBanner();
        Time.TimeScale = 1f;
        SceneManager.LoadScene(HOME_SCENE); // loading the home scene switches the music to the menu track
        StopLevelClearEffect();
    }

    /// <summary>Plays the next level (the level to play was advanced at the clear); after the last level the game
    /// has a map for, goes home instead.</summary>
    public void NextLevel()
    {
        if (!LevelMaps.Exists(PlayerPrefs.GetInt(LevelLoader.CURRENT_LEVEL_KEY, 1)))
        {
            QuitToHome();
            return;
        }
        HideBanner();
        SceneManager.LoadScene(GAME_SCENE);
        StopLevelClearEffect();
    }

    /// <summary>The pause panel's sound switch: flips the preference "Sound" (1 = off) and applies it.</summary>
    public void ToggleSound()
    {
        bool off = PlayerPrefs.GetInt(AudioManager.SOUND_PREF, 0) == 1;
        PlayerPrefs.SetInt(AudioManager.SOUND_PREF, off ? 0 : 1);
        PlayerPrefs.Save();
        var audio = AudioManager.Instance;
        if (audio != null)
        {
            if (off) audio.OnSound();
            else audio.OffSound();
        }
        ShowSoundState();
    }

    private void ShowSoundState()
    {
        bool off = PlayerPrefs.GetInt(AudioManager.SOUND_PREF, 0) == 1;
        Show(soundLabel, off ? "SOUND: OFF" : "SOUND: ON");
    }

    // ---------------------------------------------------------------- game over and revive

    /// <summary>After the last heart: one second later offers a revive (coins or an advertisement) or ends the level.</summary>
    public void GameOver()
    {
        if (_cleared || !GameObject.ActiveInHierarchy) return;
        StartCoroutine(GameOverCo());
    }

    private IEnumerator GameOverCo()
    {
        yield return new WaitForSeconds(1f);
        if (_cleared) yield break;
        playerData.life = 2;
        PlayerPrefs.SetInt(MORE_TIME_KEY, 0);
        int r = GameRandom.Range(0, 4);
        if (playerData.coin < coinToRetrieve)
        {
            if (adsManager != null && adsManager.IsRewardedAdReady(AdsConstant.PLACEMENT_REWARDED_REVIVE)) ShowReward();
            else ShowGameOver();
        }
        else if (r >= 2) ShowReward();
        else ShowRetrieve();
    }

    public void ShowRetrieve()
    {
        ShowBanner();
        Time.TimeScale = 0f;
        Open(retrievePanel);
    }

    public void ShowReward()
    {
        ShowBanner();
        Time.TimeScale = 0f;
        Open(rewardePanel);
    }

    /// <summary>Revive for <see cref="coinToRetrieve"/> coins (offered only to a player who has them).</summary>
    public void Retrieve()
    {
        var record = playerData;
        if (record.coin < coinToRetrieve)
        {
            // Never reached through the offer; a revive must not take coins the player does not have.
            Debug.LogWarning($"A revive costs {coinToRetrieve} coins and the player has {record.coin}; no revive");
            ShowGameOver();
            return;
        }
        HideBanner();
        UnmuteMusic();
        GameManager._heart += 1;
        SetHeart(GameManager._heart);
        record.AddCoins(-coinToRetrieve);
        Time.TimeScale = 1f;
        Close(retrievePanel);
        LevelManager.Instance?.SpawnPlayer();
    }

    /// <summary>Revive for a rewarded advertisement; a failed one leaves the offer up.</summary>
    public void PlayReward()
    {
        UnmuteMusic();
        var ads = adsManager;
        if (ads == null) return;
        ads.ShowRewarded(AdsConstant.PLACEMENT_REWARDED_REVIVE, () =>
        {
            if (!IsOpen(rewardePanel)) return;
            HideBanner();
            GameManager._heart += 1;
            SetHeart(GameManager._heart);
            Time.TimeScale = 1f;
            Close(rewardePanel);
            LevelManager.Instance?.SpawnPlayer();
        }, null);
    }

    /// <summary>Declines the revive offers.</summary>
    public void CloseRetrive()
    {
        Close(retrievePanel);
        Close(rewardePanel);
        ShowGameOver();
    }

    public void ShowGameOver()
    {
        Time.TimeScale = 0f;
        Close(retrievePanel);
        Close(rewardePanel);
        Open(gameOverPanel);
        if (_gameOverShown) return;
        _gameOverShown = true;
        SaveRecord();
        Locator<IGameEventManager>.Instance?.Track(GameEvent.UI.GameOver, null);
    }

    private static void UnmuteMusic() => AudioManager.Instance?.ResumeMusic();

    // ---------------------------------------------------------------- level clear

    /// <summary>
    /// Ends the level as cleared (the castle gate, the death of a boss): rates it, unlocks the next level, adds the
    /// level's coins to the record and saves it, then shows the result. Later calls in the same scene do nothing.
    /// </summary>
    public void LevelClear()
    {
        if (_cleared || _gameOverShown) return;
        _cleared = true;
        if (GameObject.ActiveInHierarchy) StartCoroutine(LevelClearIE());
        else SaveLevelResult();
    }

    private IEnumerator LevelClearIE()
    {
        Close(pausePanel);
        ShowBanner();
        if (starImg != null) starImg.Transform.LocalScale = Vector3.Zero;
        if (x2Coin != null) x2Coin.Interactable = adsManager != null && adsManager.IsRewardedAdReady(AdsConstant.PLACEMENT_REWARDED_FREE_COIN);
        Locator<IGameEventManager>.Instance?.Track(GameEvent.Game.LevelCompleted, PlayedLevel());

        yield return new WaitForSeconds(1f);

        Locator<IGameEventManager>.Instance?.Track(GameEvent.UI.LevelComplete, null);
        if (levelClearPanel != null)
        {
            levelClearPanel.StopsTime = false;
            // A clear earned below full game speed says so (and is not kept as the level's best run).
            if (speedMark != null)
            {
                bool slowed = BestRunKeeper.Current?.SlowedDown ?? Time.GameSpeed < 1f;
                speedMark.Value = slowed ? $"PLAYED AT {GameOptions.GameSpeed}% SPEED" : "";
            }
            if (x2Coin != null && x2Coin.Interactable) levelClearPanel.DefaultSelection = x2Coin;
            levelClearPanel.Open();
        }
        SaveLevelResult();
        if (starImg != null)
        {
            starImg.Sprite = starSpr != null && starSpr.Length >= _stars && _stars > 0 ? starSpr[_stars - 1] : null;
            var t = starImg.Transform;
            var pop = Engine.Tweening.Tween.Sequence().Append(t.ScaleTo(1.5f, 0.3f)).Append(t.ScaleTo(1f, 0.2f));
            pop.SetTarget(starImg.GameObject);
            yield return pop;
        }

        yield return new WaitForSeconds(1f);

        int got = GameManager._gotCoin;
        for (int i = 0; i < got; i++)
        {
            if (_doubled) break; // the doubling shows its own count
            ShowCoinResult(i);
            yield return null;
        }
        if (!_doubled) ShowCoinResult(got);
        yield return PlayLevelClearEffect();
    }

    /// <summary>The star rating of <paramref name="timeLeft"/> seconds left of <paramref name="timeMax"/>:
    /// 3 from 75 %, 2 from 50 %, else 1.</summary>
    public static int RateStars(float timeLeft, float timeMax)
    {
        if (timeLeft >= 0.75f * timeMax) return 3;
        if (timeLeft >= 0.5f * timeMax) return 2;
        return 1;
    }

    /// <summary>Writes the result once: the stars of the level played, the next level unlocked when it was the highest,
    /// the level to play advanced, the level's coins added to the record, which is saved.</summary>
    private void SaveLevelResult()
    {
        if (_resultSaved) return;
        _resultSaved = true;
        _stars = RateStars(currentTimer, timeMax);
        LastStars = _stars;
        int n = PlayerPrefs.GetInt(LevelLoader.CURRENT_LEVEL_KEY, 1);
        if (n < 1) n = 1;
        PlayerPrefs.SetInt(StarKey(n), _stars);
        if (n == PlayerPrefs.GetInt(UNLOCKED_LEVEL_KEY, 1)) PlayerPrefs.SetInt(UNLOCKED_LEVEL_KEY, n + 1);
        PlayerPrefs.SetInt(LevelLoader.CURRENT_LEVEL_KEY, n + 1);
        PlayerPrefs.Save();
        var record = playerData;
        record.currentLevel = n + 1;
        record.AddCoins(GameManager._gotCoin);
        SaveRecord();
    }

    /// <summary>The preference holding the stars of level <paramref name="level"/> ("Star12" for level 12).</summary>
    public static string StarKey(int level) => STAR_KEY_PREFIX + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Doubles the level's coins for a rewarded advertisement (once).</summary>
    public void OnClickX2Coin()
    {
        if (_doubled || !_resultSaved) return;
        adsManager?.ShowRewarded(AdsConstant.PLACEMENT_REWARDED_FREE_COIN, X2Coin, null);
    }

    private void X2Coin()
    {
        if (_doubled) return;
        _doubled = true;
        if (x2Coin != null) x2Coin.Interactable = false;
        int got = GameManager._gotCoin;
        playerData.AddCoins(got);
        SaveRecord();
        if (GameObject.ActiveInHierarchy) StartCoroutine(CountDoubled(got));
        else ShowCoinResult(2 * got);
    }

    private IEnumerator CountDoubled(int got)
    {
        for (int i = 0; i < got; i++)
        {
            ShowCoinResult(got + i);
            yield return null;
        }
        ShowCoinResult(2 * got);
    }

    /// <summary>True once the level's coins were doubled.</summary>
    public bool IsDoubled => _doubled;

    private IEnumerator PlayLevelClearEffect()
    {
        if (papers != null)
        {
            papers.GameObject.SetActive(true);
            papers.Play();
        }
        yield return new WaitForSeconds(1f);
        // The fireworks' bursts flash: with flashes switched off the confetti celebrates alone.
        if (firework != null && !GameOptions.ReduceFlashing)
        {
            firework.GameObject.SetActive(true);
            firework.Play();
        }
    }

    public void StopLevelClearEffect()
    {
        if (papers != null) papers.GameObject.SetActive(false);
        if (firework != null) firework.GameObject.SetActive(false);
    }

    private void SaveRecord()
    {
        if (PlayerRecord.IsStored) gameData?.SaveProfileData(playerData);
    }

    private static int PlayedLevel()
    {
        var loader = LevelLoader.Current;
        return loader != null && loader.currentLevel > 0 ? loader.currentLevel : PlayerRecord.Current.currentLevel;
    }

    // ---------------------------------------------------------------- status

    /// <summary>Status keys "panel", "timer", "stars", "focus" (the control with the keyboard focus), "progress" and
    /// "levelError" (the error panel's reason while it is on screen) and "boss" (<see cref="Actors.Enemies.LevelBoss"/>).</summary>
    public static void RegisterStatus()
    {
        StatusLine.Register("panel", () => EngineHost.Current is null ? null : (object)GameManager._UIManager?.ShownPanel ?? StatusLine.Null);
        StatusLine.Register("timer", () => GameManager._UIManager is { } ui && EngineHost.Current is not null ? ui.SecondsLeft : null);
        StatusLine.Register("stars", () => LastStars);
        StatusLine.Register("focus", () => EngineHost.Current is null ? null : (object)UiSystem.Current?.Navigation.Focused?.GameObject.Name ?? StatusLine.Null);
        StatusLine.Register("progress", () => EngineHost.Current is null ? null : new Dictionary<string, object>
        {
            ["level"] = PlayerPrefs.GetInt(UNLOCKED_LEVEL_KEY, 1),
            ["current"] = PlayerPrefs.GetInt(LevelLoader.CURRENT_LEVEL_KEY, 1),
        });
        StatusLine.Register("options", () =>
        {
            if (EngineHost.Current is null || OptionsScreens.Instance is not { } screens || screens.OpenScreen is not { } open) return StatusLine.Null;
            return new Dictionary<string, object>
            {
                ["screen"] = open,
                ["waiting"] = screens.WaitingFor is { } w ? $"{w.Device.ToString().ToLowerInvariant()}.{w.Action}" : null,
                ["note"] = string.IsNullOrEmpty(screens.note?.Value) ? null : screens.note.Value,
            };
        });
        StatusLine.Register("levelError", () => EngineHost.Current is null ? null : GameManager._UIManager?.ErrorReason);
        Actors.Enemies.LevelBoss.RegisterStatus();
    }

    /// <summary>Forgets the last result (tests).</summary>
    public static void ResetLastResult() => LastStars = 0;
}
