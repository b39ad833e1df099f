using Vinedash.Engine;
using Vinedash.Engine.UI;
using Vinedash.Game.Actors;

namespace Game;

/// <summary>The home scene until the home screen is built: the sound manager and the game's title.</summary>
public static class HomePlaceholder
{
    public static void Build(Scene scene)
    {
        AudioManagerTemplate.Place();
        AudioManager.Instance?.ApplySoundPreference();
        var canvas = UiBuilder.Canvas("HomeScreen");
        UiBuilder.Panel(canvas, "Background", Color.FromHex("29366f"));
        UiBuilder.Label(canvas, "Title", "VINEDASH", 72, TextAnchor.MiddleCenter, Color.FromHex("ffcd75")).Place(UiAnchor.Center, 0, 40, 900, 100);
    }
}
