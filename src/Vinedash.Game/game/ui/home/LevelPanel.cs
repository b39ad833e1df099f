using System.Globalization;
using Game;
using Lodestar;
using Vinedash.Engine;
using Vinedash.Engine.UI;
using Vinedash.Game.Levels;

namespace Vinedash.Game.UI;

/// <summary>
/// The level select: one page of 20 level buttons per world of the manifest, each open or locked with its stars and the time of its
/// best clear,
/// paged between worlds with the world's background. Levels are numbered across worlds, 20 to a world; a level is
/// open when its number is at most the "Level" preference (the highest unlocked level).
/// </summary>
public class LevelPanel : Behaviour
{
    /// <summary>Level buttons on a page.</summary>
    public const int LEVELS_PER_PAGE = 20;

    /// <summary>Preference holding the highest unlocked level.</summary>
    public const string LEVEL_KEY = "Level";

    /// <summary>Prefix of the preferences holding each level's stars ("Star" + level number).</summary>
    public const string STAR_KEY = "Star";

    /// <summary>Name of a level button's number label.</summary>
    public const string NUMBER_LABEL = "Number";

    /// <summary>Name of a level button's label with the time of the level's best clear.</summary>
    public const string BEST_LABEL = "Best";

    /// <summary>Name of a level button's stars child.</summary>
    public const string STARS_CHILD = "Stars";

    /// <summary>The world page shown, from 0.</summary>
    public int panelIndex;
    public Image backgroundImage;
    /// <summary>One background per world; the index is clamped to the array.</summary>
    public Sprite[] backgrounds = System.Array.Empty<Sprite>();
    public Button[] _itemList = System.Array.Empty<Button>();
    public Sprite lockBg;
    public Sprite openBg;
    public Text pageText;
    /// <summary>The page arrows: each shows only while there is a page its way.</summary>
    public Button previousButton, nextButton;

    /// <summary>The last world page: the manifest's number of worlds minus one (0 without a manifest).</summary>
    public int maxPanelIndex
    {
        get
        {
            var store = Locator<GameData>.Instance ?? GameData.instance;
            var config = store != null && store.IsGlobalDataLoaded ? store.GetGlobalData<LevelConfig>() : null;
            int worlds = config?.worldLevels?.Count ?? 0;
            return Math.Max(0, worlds - 1);
        }
    }

    /// <summary>What the page label shows, as "2/5" (also without a label).</summary>
    public string PageLabel { get; private set; } = "";

    private int _shownPage = -1, _shownPages = -1;

    protected override void Start()
    {
        if (PlayerPrefs.GetInt(LEVEL_KEY, 0) == 0)
        {
            PlayerPrefs.SetInt(LEVEL_KEY, 1);
            PlayerPrefs.Save();
        }
        panelIndex = Math.Clamp(panelIndex, 0, maxPanelIndex);
        LoadLevelInfo();
        UpdateBackground();
        UpdatePageLabel();
    }

    protected override void Update()
    {
        // PageUp / PageDown (or the gamepad's lower shoulder triggers) turn the pages while the level select is on top.
        if (IsOnTop())
        {
            if (Input.GetButtonDown("pagedown")) NextPanel();
            else if (Input.GetButtonDown("pageup")) PrePanel();
        }
        UpdatePageLabel();
    }

    private bool IsOnTop()
    {
        var layer = GameObject.GetComponent<ModalLayer>();
        return layer == null || ReferenceEquals(UiSystem.Current?.Navigation.TopLayer, layer);
    }

    protected override void OnEnable()
    {
        // The debug command that unlocks levels refreshes the page on screen.
        Vinedash.Scripts.DebugCommand.LevelSelectRefresh.Register(LoadLevelInfo);
        // The keyboard focus opens on the newest level of the page.
        var layer = GameObject.GetComponent<ModalLayer>();
        if (layer != null && _itemList.Length > 0)
        {
            int newest = Math.Clamp(PlayerPrefs.GetInt(LEVEL_KEY, 1) - panelIndex * LEVELS_PER_PAGE, 1, _itemList.Length);
            layer.DefaultSelection = _itemList[newest - 1];
        }
    }

    protected override void OnDisable() => Vinedash.Scripts.DebugCommand.LevelSelectRefresh.Unregister(LoadLevelInfo);

    /// <summary>Shows every button of the page open (with its number and stars) or locked.</summary>
    public void LoadLevelInfo()
    {
        int unlocked = PlayerPrefs.GetInt(LEVEL_KEY, 0);
        for (int k = 0; k < _itemList.Length; k++)
        {
            var item = _itemList[k];
            if (item == null) continue;
            int n = LevelOf(k + 1);
            bool open = n <= unlocked && LevelMaps.Exists(n);
            var face = item.GameObject.GetComponent<Image>();
            if (face != null) face.Sprite = open ? openBg : lockBg;
            item.NormalSprite = open ? openBg : lockBg;
            var label = item.Transform.Find(NUMBER_LABEL)?.GameObject.GetComponent<Text>();
            if (label != null)
            {
                label.Enabled = open;
                if (open) label.Value = n.ToString(CultureInfo.InvariantCulture);
            }
            var best = item.Transform.Find(BEST_LABEL)?.GameObject.GetComponent<Text>();
            if (best != null)
            {
                int? frames = open ? Actors.BestRuns.BestFrames(n) : null;
                best.Enabled = frames != null;
                best.Value = frames is int f ? Actors.BestRuns.FormatTime(f) : "";
            }
            var lockIcon = item.Transform.Find("Lock")?.GameObject;
            if (lockIcon != null) lockIcon.SetActive(!open);
            int stars = open ? PlayerPrefs.GetInt(STAR_KEY + n.ToString(CultureInfo.InvariantCulture), 0) : 0;
            item.Transform.Find(STARS_CHILD)?.GameObject.GetComponent<Stars>()?.Setup(stars);
        }
    }

    /// <summary>Shows the background of the page's world (the last one when there are fewer backgrounds than worlds).</summary>
    public void UpdateBackground()
    {
        if (backgroundImage == null || backgrounds.Length == 0) return;
        backgroundImage.Sprite = backgrounds[Math.Clamp(panelIndex, 0, backgrounds.Length - 1)];
    }

    public void NextPanel()
    {
        if (panelIndex < maxPanelIndex)
        {
            panelIndex++;
            LoadLevelInfo();
        }
        UpdateBackground();
        UpdatePageLabel();
        KeepFocusOnPage();
    }

    public void PrePanel()
    {
        if (panelIndex > 0)
        {
            panelIndex--;
            LoadLevelInfo();
        }
        UpdateBackground();
        UpdatePageLabel();
        KeepFocusOnPage();
    }

    // A turned page keeps the keyboard and gamepad focus on something that is there: a focused arrow that has just
    // hidden (no page its way any more) or a level button hands it to the page's newest open level (its first
    // button when none is open); a focus elsewhere (the close button) stays.
    private void KeepFocusOnPage()
    {
        var navigation = UiSystem.Current?.Navigation;
        if (navigation == null || _itemList.Length == 0) return;
        var focused = navigation.Focused;
        bool onLevel = focused != null && Array.IndexOf(_itemList, focused as Button) >= 0;
        if (focused != null && !onLevel && focused.GameObject.ActiveInHierarchy) return;
        int newest = Math.Clamp(PlayerPrefs.GetInt(LEVEL_KEY, 1) - panelIndex * LEVELS_PER_PAGE, 1, _itemList.Length);
        var target = _itemList[newest - 1] ?? _itemList[0];
        if (target != null) navigation.Focus(target);
    }

    /// <summary>The level number of button <paramref name="index"/> (1 to 20) on the page shown.</summary>
    public int LevelOf(int index) => panelIndex * LEVELS_PER_PAGE + index;

    /// <summary>True when level <paramref name="level"/> can be played (unlocked, and its map ships with the game).</summary>
    public static bool IsOpen(int level) => level >= 1 && level <= PlayerPrefs.GetInt(LEVEL_KEY, 0) && LevelMaps.Exists(level);

    /// <summary>Starts the level of button <paramref name="index"/> (1 to 20) if it is unlocked; a locked one does nothing.</summary>
    public void LoadLevel(int index)
    {
        if (index < 1 || index > LEVELS_PER_PAGE) return;
        int n = LevelOf(index);
        if (!IsOpen(n)) return;
        PlayerPrefs.SetInt(LevelLoader.CURRENT_LEVEL_KEY, n);
        PlayerPrefs.Save();
        SceneManager.LoadScene(GameStartup.GAME_SCENE);
    }

    private void UpdatePageLabel()
    {
        int page = panelIndex + 1, pages = maxPanelIndex + 1;
        if (page == _shownPage && pages == _shownPages) return;
        _shownPage = page;
        _shownPages = pages;
        PageLabel = page.ToString(CultureInfo.InvariantCulture) + "/" + pages.ToString(CultureInfo.InvariantCulture);
        if (pageText != null) pageText.Value = PageLabel;
        previousButton?.GameObject.SetActive(page > 1);
        nextButton?.GameObject.SetActive(page < pages);
    }
}
