using Lodestar;
using Vinedash.Engine;
using Vinedash.Game.Actors;

namespace Vinedash.Game.UI;

/// <summary>
/// Status keys of the home scene and the player's characters: "home" ({"panel", "page"} while the home screen
/// runs: the open panel — "level", "shop", "freeCoins", "wheel", "quit", "settings", "rebind", "controls" — or null, and the level select's page from 1),
/// "character" (the chosen character) and "owned" (the owned characters), the last two once a profile is loaded.
/// </summary>
public static class HomeStatus
{
    public static void Register()
    {
        StatusLine.Register("home", () =>
        {
            var home = HomeManager.Instance;
            if (home == null) return null;
            return new Dictionary<string, object> { ["panel"] = OpenPanel(home), ["page"] = Page(home) };
        });
        StatusLine.Register("character", () => Profile() ? PlayerRecord.Current.currentCharacter : null);
        StatusLine.Register("owned", () => Profile() ? PlayerRecord.Current.characters?.ToList() ?? new List<string>() : null);
    }

    /// <summary>The panel shown over the home screen, or null.</summary>
    public static string OpenPanel(HomeManager home)
    {
        if (home.options != null && home.options.OpenScreen is { } screen) return screen;
        var wheel = SceneObject.FindObjectOfType<SpinWheelController>();
        if (wheel != null && wheel.GameObject.ActiveInHierarchy) return "wheel";
        if (Shown(home.shopPanel)) return "shop";
        if (Shown(home.rewardVideo)) return "freeCoins";
        if (Shown(home.quitPanel)) return "quit";
        if (Shown(home.levelPanel)) return "level";
        return null;
    }

    private static int Page(HomeManager home)
    {
        var panel = home.levelPanel != null ? home.levelPanel.GetComponent<LevelPanel>() : null;
        return (panel?.panelIndex ?? 0) + 1;
    }

    private static bool Shown(GameObject panel) => panel != null && panel.ActiveInHierarchy;

    private static bool Profile()
    {
        var store = Locator<GameData>.Instance ?? GameData.instance;
        return store != null && store.IsProfileDataLoaded;
    }
}
