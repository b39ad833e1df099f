using System.Collections;
using System.Globalization;
using Vinedash.Engine;
using Vinedash.Engine.UI;
using Vinedash.Game.Levels;

namespace Vinedash.Game.UI;

/// <summary>
/// The level's intro banner: "LEVEL n READY!!!" across two halves that, after two seconds, slide apart (the top
/// half up, the bottom half down, by 500 canvas units over <see cref="_time"/> seconds); half a second later the
/// banner goes away.
/// </summary>
public class OpenGame : Behaviour
{
    /// <summary>Distance each half slides, in canvas units.</summary>
    public const float SLIDE = 500f;

    public RectTransform _top;
    public RectTransform _bottom;
    public Text levelText;
    /// <summary>Seconds the slide takes.</summary>
    public float _time = 0.5f;

    /// <summary>The banner's text (also without a label).</summary>
    public string Banner { get; private set; } = "";

    protected override void Awake()
    {
        Banner = "LEVEL " + PlayerPrefs.GetInt(LevelLoader.CURRENT_LEVEL_KEY, 0).ToString(CultureInfo.InvariantCulture) + " READY!!!";
        if (levelText != null) levelText.Value = Banner;
    }

    protected override void Start()
    {
        if (levelText != null) levelText.Value = Banner;
        StartCoroutine(Run());
    }

    private IEnumerator Run()
    {
        yield return new WaitForSeconds(2f);
        float scale = _top != null ? _top.Canvas?.ScaleFactor ?? 1f : 1f;
        var offset = new Vector3(0, SLIDE * scale, 0);
        var topStart = _top != null ? _top.Transform.Position : Vector3.Zero;
        var bottomStart = _bottom != null ? _bottom.Transform.Position : Vector3.Zero;
        float rate = _time > 0 ? 1f / _time : float.PositiveInfinity;
        float t = 0;
        while (t < 1f)
        {
            t += Time.DeltaTime * rate;
            float k = Math.Clamp(t, 0f, 1f);
            if (_top != null) _top.Transform.Position = topStart + offset * k;
            if (_bottom != null) _bottom.Transform.Position = bottomStart - offset * k;
            yield return null;
        }
        yield return new WaitForSeconds(0.5f);
        GameObject.SetActive(false);
    }
}
