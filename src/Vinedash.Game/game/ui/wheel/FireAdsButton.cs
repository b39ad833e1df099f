using Lodestar;
using Vinedash.Engine;
using Vinedash.Engine.UI;
using Vinedash.Game.Actors;
using Vinedash.Scripts.Manager;

namespace Vinedash.Game.UI;

/// <summary>
/// The in-level button that grants the fire form for a rewarded ad: once a second it shows when the player is not
/// in fire form and an ad is ready, and hides (letting touches through) otherwise; out of play (a panel open, time
/// stopped, a dead or finished player) it hides at once.
/// </summary>
public class FireAdsButton : Behaviour
{
    public CanvasGroup _canvasGroup;
    public Player _player;
    /// <summary>Seconds since the last check.</summary>
    public float _time;

    /// <summary>True while the button shows.</summary>
    public bool IsShown => _canvasGroup != null && _canvasGroup.Interactable;

    private bool _adRunning;

    protected override void Start()
    {
        if (_player == null) _player = SceneObject.FindObjectOfType<Player>();
        HideButton();
    }

    protected override void Update()
    {
        // Out of play (a panel stops time, the level is over) the button goes at once, not at the next check.
        if (IsShown && !InPlay()) HideButton();
        _time += Time.DeltaTime;
        if (_time < 1f) return;
        _time = 0;
        CheckAdsReady();
    }

    public void CheckAdsReady()
    {
        if (_player == null) _player = SceneObject.FindObjectOfType<Player>();
        var ads = Locator<AdsManager>.Instance;
        bool show = !_adRunning && InPlay() && _player.currentState != Player.STATE.FLOWER
            && ads != null && ads.IsRewardedAdReady(AdsConstant.PLACEMENT_REWARDED_POWERUP);
        if (show) ShowButton();
        else HideButton();
    }

    private bool InPlay() => _player != null && _player.GameObject.ActiveInHierarchy && !_player.IsDead && Time.TimeScale > 0
        && UiSystem.Current?.Navigation.TopLayer == null;

    /// <summary>Watches a rewarded ad; a completed one gives the fire form, a skipped one nothing.</summary>
    public void OnClickButton()
    {
        var ads = Locator<AdsManager>.Instance;
        if (ads == null || _adRunning) return;
        _adRunning = true;
        ads.ShowRewarded(AdsConstant.PLACEMENT_REWARDED_POWERUP, () =>
        {
            _adRunning = false;
            if (IsDestroyed) return;
            if (_player != null) _player.GetFlower();
            HideButton();
        }, () => _adRunning = false);
    }

    public void ShowButton() => Set(true);

    public void HideButton() => Set(false);

    private void Set(bool shown)
    {
        if (_canvasGroup == null) return;
        _canvasGroup.Alpha = shown ? 1f : 0f;
        _canvasGroup.Interactable = shown;
        _canvasGroup.BlocksRaycasts = shown;
    }
}
