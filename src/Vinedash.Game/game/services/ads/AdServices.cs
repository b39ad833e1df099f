using Vinedash.Game.Services.House;

namespace Vinedash.Scripts.Manager;

/// <summary>
/// The ad networks the game talks to. Our own house-ad service stands behind both seams unless another network
/// is plugged in (before start-up, or by tests).
/// </summary>
public static class AdServices
{
    private static IAdMediationService _mediation;
    private static IAppOpenAdService _appOpen;
    private static HouseAdService _house;

    /// <summary>The network behind interstitials, the banner and rewarded ads.</summary>
    public static IAdMediationService Mediation
    {
        get => _mediation ??= House;
        set => _mediation = value;
    }

    /// <summary>The network behind app-open ads.</summary>
    public static IAppOpenAdService AppOpen
    {
        get => _appOpen ??= House;
        set => _appOpen = value;
    }

    /// <summary>Our house-ad service (created on first use).</summary>
    public static HouseAdService House => _house ??= new HouseAdService();

    /// <summary>Drops every network, so the next use starts afresh (a new game in the same process, tests).</summary>
    public static void Reset()
    {
        _house?.Dispose();
        _house = null;
        _mediation = null;
        _appOpen = null;
    }
}
