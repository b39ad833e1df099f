using System.Collections;
using Lodestar;
using Lodestar.Utilities;
using Vinedash.Engine;
using Vinedash.Engine.Tweening;
using Vinedash.Engine.UI;
using Vinedash.Scripts.Manager;

namespace Vinedash.Game.UI;

/// <summary>
/// The wheel panel: its spin button (a free spin when one is due, otherwise a rewarded ad first, marked by the ad
/// badge), the spin itself and the end of the spin, which records the spin time and closes the panel 2 s later.
/// One spin per visit of the home screen.
/// </summary>
public class SpinWheelController : Behaviour
{
    public FortuneWheel fortuneWheel;
    public Button buttonSpinTheWheel;
    public SpinWheelButton showSpinWheelButton;
    public Image blackImage;
    public GameObject imageWatchAds;
    /// <summary>Closes the panel without spinning; off once a spin has started.</summary>
    public Button buttonClose;
    /// <summary>Shows the prize won, from the end of the spin until the panel closes.</summary>
    public Text resultText;
    /// <summary>The part that grows in and shrinks away (the panel itself when not set).</summary>
    public Transform content;
    public bool isSpining;

    /// <summary>Set by the spin button: a free spin is due.</summary>
    public bool HasFreeSpin { get; set; }

    /// <summary>Raised after a spin has ended and the spin time was recorded.</summary>
    public event Action SpinCollected;

    private bool _adRunning;
    private bool _bound;

    protected override void Awake() => Bind();

    private void Bind()
    {
        if (_bound || fortuneWheel == null) return;
        _bound = true;
        fortuneWheel.RotationComplete += index =>
        {
            ShowResult(index);
            OnCollectedReward();
        };
    }

    protected override void Update() => RefreshControls();

    /// <summary>The ad badge shows without a free spin; the spin button works when no spin was started and a free spin or a ready ad allows one.</summary>
    public void RefreshControls()
    {
        if (imageWatchAds != null && imageWatchAds.ActiveSelf == HasFreeSpin) imageWatchAds.SetActive(!HasFreeSpin);
        if (buttonSpinTheWheel != null)
        {
            var ads = Locator<AdsManager>.Instance;
            bool adReady = ads != null && ads.IsRewardedAdReady(AdsConstant.PLACEMENT_REWARDED_FREE_COIN);
            buttonSpinTheWheel.Interactable = !isSpining && !_adRunning && (HasFreeSpin || adReady);
        }
        if (buttonClose != null) buttonClose.Interactable = !isSpining && !_adRunning;
    }

    private void ShowResult(int index)
    {
        if (resultText == null || fortuneWheel == null || index < 0 || index >= fortuneWheel.segments.Count) return;
        resultText.Value = fortuneWheel.segments[index].Result;
        resultText.GameObject.SetActive(true);
    }

    /// <summary>The panel's opening: the wheel grows from half size in 0.2 s, then the dimmer fades in to 80 %.</summary>
    /// <summary>Raised as the panel opens, before it shows.</summary>
    public event Action Opening;

    public void Open()
    {
        Bind();
        Opening?.Invoke();
        var target = content ?? Transform;
        Vinedash.Engine.Tweening.Tween.Kill(target);
        if (blackImage != null)
        {
            Vinedash.Engine.Tweening.Tween.Kill(blackImage);
            blackImage.Enabled = false;
            blackImage.Color = WithAlpha(blackImage.Color, 0f);
        }
        if (resultText != null) resultText.GameObject.SetActive(false);
        target.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        target.ScaleTo(new Vector3(1f, 1f, 1f), 0.2f).SetTarget(target).OnComplete(() =>
        {
            if (blackImage == null) return;
            blackImage.Enabled = true;
            FadeBlack(0.8f, 0.3f, null);
        });
        RefreshControls();
    }

    /// <summary>The spin button: spins at once with a free spin, otherwise after a completed rewarded ad (a skipped one spins nothing).</summary>
    public void OnClickSpin()
    {
        if (isSpining || _adRunning) return;
        if (HasFreeSpin)
        {
            Spin();
            return;
        }
        var ads = Locator<AdsManager>.Instance;
        if (ads == null) return;
        _adRunning = true;
        ads.ShowRewarded(AdsConstant.PLACEMENT_REWARDED_FREE_COIN, () =>
        {
            _adRunning = false;
            if (!IsDestroyed) Spin();
        }, () => _adRunning = false);
    }

    public void Spin()
    {
        if (fortuneWheel == null) return;
        fortuneWheel.Spin();
        isSpining = true;
        RefreshControls();
    }

    /// <summary>End of a spin: the spin time goes into the record (saved with its next save) and the panel closes 2 s later.</summary>
    public void OnCollectedReward()
    {
        if (showSpinWheelButton != null) showSpinWheelButton.LastTimeSpin = LocalClock.Now;
        else Vinedash.Game.Actors.PlayerRecord.Current.lastTimeSpin = LocalClock.Now.Ticks;
        HasFreeSpin = false;
        if (showSpinWheelButton != null) showSpinWheelButton.CheckTime();
        try { SpinCollected?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
        if (GameObject.ActiveInHierarchy) StartCoroutine(CloseLater());
    }

    private IEnumerator CloseLater()
    {
        yield return new WaitForSeconds(2f);
        CloseSpin();
    }

    /// <summary>Closes the panel: the dimmer fades out in 0.2 s, then the panel shrinks away in 0.3 s and is hidden.</summary>
    public void CloseSpin()
    {
        var target = content ?? Transform;
        void Shrink() => target.ScaleTo(new Vector3(0f, 0f, 1f), 0.3f).SetTarget(target).OnComplete(() =>
        {
            if (!IsDestroyed) GameObject.SetActive(false);
        });
        if (blackImage != null) FadeBlack(0f, 0.2f, Shrink);
        else Shrink();
    }

    private void FadeBlack(float alpha, float seconds, Action then)
    {
        var image = blackImage;
        var tween = Vinedash.Engine.Tweening.Tween.To(() => image.Color.A, a => image.Color = WithAlpha(image.Color, a), alpha, seconds).SetTarget(image);
        if (then != null) tween.OnComplete(then);
    }

    private static Color WithAlpha(Color c, float a) => new(c.R, c.G, c.B, a);
}
