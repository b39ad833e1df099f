/*
 * Maps screen and match events to AdsManager calls. Each interstitial case only adds a hit to its
 * placement; AdsManager decides from the count, the interval and the network's readiness whether
 * an ad appears. Events without a case do nothing.
 */
using Lodestar;
using Lodestar.Event;
using Vinedash.Engine;

namespace Vinedash.Scripts.Manager;

/// <summary>Turns game events into paced interstitials and the banner; listens from its first frame until destroyed.</summary>
public class AdsTracker : GameEventListener
{
    public AdsManager adsManager => Locator<AdsManager>.Instance;

    protected override void OnGameEvent(int eventId, object data)
    {
        var ads = adsManager;
        // After ServiceState.ResetAll no manager is registered, and the event passes uncounted.
        if (ads == null) return;
        switch (eventId)
        {
            case GameEvent.UI.HomeScreen:
                ads.HitAndShowInterstitial(AdsConstant.PLACEMENT_INTERSTITAL_MAIN_MENU);
                ads.HitAndShowBanner(AdsConstant.PLACEMENT_BANNER_MAIN_MENU);
                break;
            case GameEvent.UI.MainGame:
                ads.HitAndShowInterstitial(AdsConstant.PLACEMENT_INTERSTITAL_PRE_MATCH);
                // Nothing else here takes down the home screen's banner.
                ads.HideBanner();
                break;
            case GameEvent.Game.PlayerDie:
                ads.HitAndShowInterstitial(AdsConstant.PLACEMENT_INTERSTITAL_PLAYER_DIE);
                break;
            // Both outcomes share one placement and thus one hit count.
            case GameEvent.UI.LevelComplete:
            case GameEvent.UI.GameOver:
                ads.HitAndShowInterstitial(AdsConstant.PLACEMENT_INTERSTITAL_POST_MATCH);
                break;
        }
    }
}
