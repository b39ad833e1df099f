using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.UI;

namespace Vinedash.Game.Tests.UI;

/// <summary>The panels that come up by themselves during play open with their first button focused while the player
/// is likely still pressing Space, the jump key, which also presses the focused button: for a moment they take no
/// submit press.</summary>
public class PanelSubmitGuardTests
{
    private const int Coins = 500;

    [Theory]
    [InlineData("retrievePanel")]
    [InlineData("rewardePanel")]
    [InlineData("gameOverPanel")]
    public void APanelOpeningInPlayTakesNoSubmitPressInItsFirstFourTenthsOfASecond(string panel)
    {
        using var fx = new ResultFixture(coins: panel == "retrievePanel" ? Coins : 0);
        fx.Ads.RewardedReady = panel == "rewardePanel";
        int coinsBefore = fx.Level.Record.coin;
        if (panel == "retrievePanel") fx.Ui.ShowRetrieve();
        else fx.LoseEveryHeart();
        Assert.Equal(panel, fx.Ui.ShownPanel);
        int hearts = GameManager._heart;
        float opened = Time.RealtimeSinceStartup;

        // Space hammered as in a jump: each press is a jump and a submit. Game time stands still, real time runs.
        while (Time.RealtimeSinceStartup - opened < LevelPanels.OpeningSubmitGuard - 0.04f)
        {
            fx.Level.Press("jump");
            fx.Level.Press("submit");
            fx.Host.Step();
            fx.Level.Release("jump");
            fx.Level.Release("submit");
            fx.Host.Step();
        }
        Assert.Equal(panel, fx.Ui.ShownPanel);
        Assert.Equal(coinsBefore, fx.Level.Record.coin);
        Assert.Equal(0, fx.Ads.RewardedShown);
        Assert.Equal(hearts, GameManager._heart);

        // Once the guard is over, the same key presses the focused button.
        while (Time.RealtimeSinceStartup - opened < LevelPanels.OpeningSubmitGuard) fx.Host.Step();
        var revive = panel == "retrievePanel" ? fx.Ui.retrievePanel : panel == "rewardePanel" ? fx.Ui.rewardePanel : fx.Ui.gameOverPanel;
        bool closed = false;
        revive.Closed += () => closed = true;
        fx.Tap("submit");
        switch (panel)
        {
            case "retrievePanel":
                Assert.Equal(coinsBefore - fx.Ui.coinToRetrieve, fx.Level.Record.coin);
                Assert.Equal(hearts + 1, GameManager._heart);
                Assert.True(closed);
                break;
            case "rewardePanel":
                Assert.Equal(1, fx.Ads.RewardedShown);
                break;
            default:
                // RETRY plays the level again: the scene is built anew, without the panel.
                Assert.True(closed);
                break;
        }
    }

    [Fact]
    public void ThePausePanelOpenedByThePlayerTakesSubmitAtOnce()
    {
        using var fx = new ResultFixture();
        fx.Tap("pause");
        Assert.Equal("pausePanel", fx.Ui.ShownPanel);
        fx.Tap("submit"); // RESUME
        Assert.Null(fx.Ui.ShownPanel);
    }
}
