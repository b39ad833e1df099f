using System.Globalization;
using Vinedash.Engine;
using Vinedash.Engine.UI;

namespace Vinedash.Game.UI;

/// <summary>
/// Keeps a top panel clear of a notch: its upper anchor sits below the top inset of the screen's safe area, as a
/// fraction of <see cref="cameraView"/> times the screen height. Checked every frame; applied only when the safe
/// area changed.
/// </summary>
public class SafeAreaTop : Behaviour
{
    /// <summary>The panel's own rectangle (found on start).</summary>
    public RectTransform Panel;

    /// <summary>The safe area applied last.</summary>
    public Rect LastSafeArea = new(0, 0, 0, 0);

    /// <summary>Share of the screen height the panel's parent spans.</summary>
    public float cameraView = 1f;

    /// <summary>How many times the safe area was applied (a change of the safe area applies it once).</summary>
    public int AppliedCount { get; private set; }

    protected override void Start()
    {
        Panel = RectTransform.Of(GameObject);
        Refresh();
    }

    protected override void Update() => Refresh();

    /// <summary>Applies the safe area when it differs from the last one applied.</summary>
    public void Refresh()
    {
        if (Panel == null) return;
        var area = Screen.SafeArea;
        if (area != LastSafeArea) ApplySafeArea(area);
    }

    private void ApplySafeArea(Rect area)
    {
        LastSafeArea = area;
        float h = Screen.Height;
        float view = cameraView * h;
        float top = view > 0 ? (view - (h - (area.Y + area.Height))) / view : 1f;
        Panel.AnchorMax = new Vector2(1f, top);
        AppliedCount++;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "New safe area applied to {0}: x={1}, y={2}, w={3}, h={4} on full extents w={5}, h={6}",
            GameObject.Name, area.X, area.Y, area.Width, area.Height, Screen.Width, Screen.Height));
    }
}
