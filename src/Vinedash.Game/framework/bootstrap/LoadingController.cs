using Vinedash.Engine;
using Vinedash.Engine.UI;

namespace Lodestar;

/// <summary>
/// The loading screen: while booting, its group is opaque and blocks touches and the bar's fill spans the left
/// <see cref="Bootstrap.Progress"/> fraction of its parent; afterwards the group is invisible and lets touches through.
/// </summary>
public class LoadingController : Behaviour
{
    /// <summary>The rectangle of the bar's fill (minimum anchor at its parent's lower left corner).</summary>
    public RectTransform slider;

    /// <summary>The driver whose progress is shown.</summary>
    public Bootstrap bootstrap;

    /// <summary>The loading screen's root group.</summary>
    public CanvasGroup canvasGroup;

    protected override void Update()
    {
        if (Bootstrap.isBooting)
        {
            if (canvasGroup != null)
            {
                canvasGroup.Alpha = 1f;
                canvasGroup.Interactable = true;
                canvasGroup.BlocksRaycasts = true;
            }
            if (slider != null && bootstrap != null) slider.AnchorMax = new Vector2(bootstrap.Progress, 1f);
        }
        else if (canvasGroup != null)
        {
            canvasGroup.Alpha = 0f;
            canvasGroup.Interactable = false;
            canvasGroup.BlocksRaycasts = false;
        }
    }
}
