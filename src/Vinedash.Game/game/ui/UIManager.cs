using System.Collections;
using Lodestar.Sys;
using Vinedash.Engine;
using Vinedash.Engine.UI;
using Vinedash.Game.Actors;

namespace Vinedash.Game.UI;

/// <summary>
/// The level scene's interface: the level timer, the coin and heart counters, the fire button's colour and the
/// loading, ready and error panels of the level build. Registers itself as <see cref="GameManager._UIManager"/>.
/// </summary>
public class UIManager : Behaviour, Vinedash.Game.Levels.ILevelLoadView
{
    public const string HOME_SCENE = "Home";

    public GameObject loadingPanel;
    public GameObject readyPanel;
    public GameObject errorPanel;
    public Text timerText;
    public Text coinValueText;
    public Text lifeText;
    public Image fireButton;
    public Color normalColor = Color.White;
    public Color highColor = new(1f, 0.8f, 0.2f, 1f);
    public Color redColor = new(1f, 0.25f, 0.2f, 1f);

    /// <summary>Seconds allowed for the level.</summary>
    public float timeMax = 300f;
    /// <summary>Seconds left; counts down to 0.</summary>
    public float currentTimer;

    private Coroutine _blink;

    /// <summary>What the labels show (also without a canvas, as in headless runs).</summary>
    public string TimerLabel { get; private set; } = "";
    public string CoinLabel { get; private set; } = "";
    public string HeartLabel { get; private set; } = "";
    /// <summary>The fire button's colour as shown (also without a button image).</summary>
    public Color FireButtonColor => fireButton != null ? fireButton.Color : _fireColor;

    private Color _fireColor = Color.White;

    protected override void Awake() => GameManager._UIManager = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(GameManager._UIManager, this)) GameManager._UIManager = null;
    }

    protected override void Start()
    {
        currentTimer = PlayerPrefs.GetInt("MoreTime", 0) != 0 ? timeMax + 100 : timeMax;
        ShowCoins();
        SetFireColor(normalColor);
        AudioManager.Instance?.ResumeMusic();
    }

    protected override void Update()
    {
        if (MathF.Ceiling(currentTimer) >= 1)
        {
            currentTimer -= Time.DeltaTime;
            if (currentTimer < 0) currentTimer = 0;
            int seconds = (int)MathF.Ceiling(currentTimer);
            if (seconds != _shownSeconds)
            {
                _shownSeconds = seconds;
                TimerLabel = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
                Show(timerText, TimerLabel);
            }
        }
        ShowCoins();
    }

    // The labels are formatted only when their number changes, so a running level allocates nothing per frame.
    private int _shownSeconds = int.MinValue;
    private int _shownCoins = int.MinValue;

    private void ShowCoins()
    {
        int coins = PlayerRecord.Current.coin + GameManager._gotCoin;
        if (coins == _shownCoins) return;
        _shownCoins = coins;
        CoinLabel = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Show(coinValueText, CoinLabel);
    }

    private static void Show(Text label, string value)
    {
        if (label != null && label.Value != value) label.Value = value;
    }

    /// <summary>Shows the hearts left, as "x3".</summary>
    public void SetHeart(int heart)
    {
        HeartLabel = "x" + heart.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Show(lifeText, HeartLabel);
    }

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
            _blink = StartCoroutine(CommonImage.FlickerImage(fireButton, redColor, 0.1f, 3f));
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

    public void GameLoad()
    {
        SetPanel(loadingPanel, true);
        SetPanel(readyPanel, false);
    }

    public void GameReady()
    {
        SetPanel(loadingPanel, false);
        SetPanel(readyPanel, true);
        if (readyPanel != null && GameObject.ActiveInHierarchy) StartCoroutine(HideReady());
    }

    private IEnumerator HideReady()
    {
        yield return new WaitForSeconds(1.5f);
        SetPanel(readyPanel, false);
    }

    /// <summary>The level could not be built: the error panel replaces the loading (and ready) panel.</summary>
    public void ShowErrorPanel()
    {
        SetPanel(loadingPanel, false);
        SetPanel(readyPanel, false);
        SetPanel(errorPanel, true);
    }

    private static void SetPanel(GameObject panel, bool active)
    {
        if (panel != null) panel.SetActive(active);
    }

    /// <summary>After the last heart: leaves the level for the home screen (the revive offers come with the full interface).</summary>
    public void GameOver() => SceneManager.LoadScene(HOME_SCENE);

    /// <summary>The level is cleared: leaves for the home screen (the result panel comes with the full interface).</summary>
    public void LevelClear() => SceneManager.LoadScene(HOME_SCENE);
}
