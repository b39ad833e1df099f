using System.Collections;
using Lodestar;
using Lodestar.Utilities;
using Vinedash.Engine;
using Vinedash.Engine.UI;
using Vinedash.Scripts.Manager;

namespace Vinedash.Game.UI;

/// <summary>
/// Shows the home screen's free-coins control only when a rewarded ad is ready and at least 3 minutes have passed
/// since the last completed free-coins ad (checked every second). The cool-down lives in memory for the run.
/// </summary>
public class FreeCoinReward : Behaviour
{
    /// <summary>Wait after a completed free-coins ad.</summary>
    public static readonly TimeSpan COOL_DOWN = TimeSpan.FromMinutes(3);

    /// <summary>The control's group (opacity and interactivity).</summary>
    public CanvasGroup canvasGroup;

    /// <summary>When the last free-coins ad was completed (the earliest date until then; not stored).</summary>
    public static DateTime LastTimeWatchAd = DateTime.MinValue;

    /// <summary>True while the control is shown and works.</summary>
    public bool IsShown => canvasGroup != null && canvasGroup.Interactable && canvasGroup.Alpha > 0;

    protected override void Start() => StartCoroutine(CheckEvery());

    private static readonly WaitForSeconds CheckInterval = new(1f);

    private IEnumerator CheckEvery()
    {
        while (true)
        {
            yield return CheckInterval;
            CheckRewardedAvailable();
        }
    }

    /// <summary>
    /// Within the cool-down the control is left as it is; after it, it shows exactly when an ad is ready. A clock set
    /// back before the last ad starts the cool-down again from now, so it never lasts more than 3 minutes.
    /// </summary>
    public void CheckRewardedAvailable()
    {
        var now = LocalClock.Now;
        if (LastTimeWatchAd > now) LastTimeWatchAd = now;
        if (LastTimeWatchAd != DateTime.MinValue && now - LastTimeWatchAd < COOL_DOWN) return;
        var ads = Locator<AdsManager>.Instance;
        bool ready = ads != null && ads.IsRewardedAdReady(AdsConstant.PLACEMENT_REWARDED_FREE_COIN);
        if (canvasGroup == null) return;
        canvasGroup.Alpha = ready ? 1f : 0f;
        canvasGroup.Interactable = ready;
        canvasGroup.BlocksRaycasts = ready;
    }
}
