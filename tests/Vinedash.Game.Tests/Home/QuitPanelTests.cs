/*
 * Walks one HomeGame through the three answers to the quit panel, in order: No, Esc, Yes. Yes has
 * to come last, because it sets Application.IsQuitting, which the two earlier answers are checked
 * to leave false.
 */
using Vinedash.Engine;
using Vinedash.Engine.UI;
using Vinedash.Game.UI;

namespace Vinedash.Game.Tests.Home;

/// <summary>The home screen's quit button asks before the game quits.</summary>
public class QuitPanelTests
{
    [Fact]
    public void TheQuitButtonAsksFirstStayAndEscKeepTheGameAndQuitEndsIt()
    {
        using var game = new HomeGame();
        game.Step(3);
        var quit = game.Home.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.GameObject.Name == "Quit");
        Assert.True(quit.Click());
        game.Step();
        Assert.Equal("quit", HomeStatus.OpenPanel(game.Home));
        Assert.False(Application.IsQuitting);
        Assert.Equal("No", UiSystem.Current.Navigation.Focused?.GameObject.Name); // the safe answer has the focus

        var panel = game.Home.quitPanel;
        panel.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "No").Click();
        game.Step();
        Assert.Null(HomeStatus.OpenPanel(game.Home));

        // No has closed the panel, so it is opened again, this time through AskQuit instead of the
        // button.
        game.Home.AskQuit();
        game.Step();
        Assert.True(panel.GetComponent<ModalLayer>().GoBack()); // Esc
        game.Step();
        Assert.False(panel.ActiveSelf);
        Assert.False(Application.IsQuitting);

        game.Home.AskQuit();
        game.Step();
        panel.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "Yes").Click();
        // No Step comes between click and check, so the click itself has to set the flag.
        Assert.True(Application.IsQuitting);
    }
}
