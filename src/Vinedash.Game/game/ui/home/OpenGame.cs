using System.Collections;
using System.Globalization;
using Vinedash.Engine;
using Vinedash.Engine.UI;
using Vinedash.Game.Levels;

namespace Vinedash.Game.UI;

/// <summary>
/// The level's intro banner: "LEVEL n READY!!!" on a strip across the middle of the game view, <see cref="STRIP_HEIGHT"/>
/// of its 540 design units high (well under a third), so the level around it is in view. The interface shows it once
/// the map is built, for the build's one-second wait, and takes it away in the frame play begins
/// (<see cref="UIManager.ShowReady"/>, <see cref="UIManager.GameReady"/>); each time it shows, the strip slides in
/// from the left in <see cref="_time"/> seconds.
/// </summary>
public class OpenGame : Behaviour
{
    /// <summary>Height of the strip in the game view's design units (of 540).</summary>
    public const float STRIP_HEIGHT = 120f;

    public RectTransform _strip;
    public Text levelText;
    /// <summary>Seconds the slide-in takes.</summary>
    public float _time = 0.25f;

    /// <summary>The banner's text (also without a label).</summary>
    public string Banner { get; private set; } = "";

    /// <summary>True once the strip stands in place (the slide-in is over).</summary>
    public bool InPlace { get; private set; }

    protected override void Awake()
    {
        Banner = "LEVEL " + PlayerPrefs.GetInt(LevelLoader.CURRENT_LEVEL_KEY, 0).ToString(CultureInfo.InvariantCulture) + " READY!!!";
        if (levelText != null) levelText.Value = Banner;
    }

    protected override void OnEnable()
    {
        if (levelText != null) levelText.Value = Banner;
        InPlace = false;
        if (_strip != null) _strip.AnchoredPosition = new Vector2(-GameViewFrame.DesignSize.X, 0f);
        StartCoroutine(SlideIn());
    }

    private IEnumerator SlideIn()
    {
        float rate = _time > 0 ? 1f / _time : float.PositiveInfinity;
        float t = 0f;
        while (t < 1f)
        {
            t = Math.Min(1f, t + Time.DeltaTime * rate);
            float eased = 1f - (1f - t) * (1f - t);
            if (_strip != null) _strip.AnchoredPosition = new Vector2(-GameViewFrame.DesignSize.X * (1f - eased), 0f);
            if (t < 1f) yield return null;
        }
        InPlace = true;
    }
}
