/*
 * Checks buying and choosing in the shop, with a new HomeGame for each case. The tests write coins
 * straight into game.Record, open the shop, step a frame and call the shop's or an item's handler
 * directly. Results are then read in up to three places: the live record, what the labels and item
 * groups show, and game.Stored(), the saved copy.
 */
using Vinedash.Game.UI;

namespace Vinedash.Game.Tests.Home;

/// <summary>The shop's money paths: lives and characters bought only with enough coins, saved at once; choosing a character.</summary>
public class ShopTests
{
    /// <summary>
    /// The rows put one life at 100 coins and three at 300. With 250 coins a single life leaves
    /// 150, while the offer of three is refused whole: no coins go and no lives come.
    /// </summary>
    [Theory]
    // coins, offer (1 or 3 lives), coins and lives after
    [InlineData(99, 1, 99, 0)]
    [InlineData(100, 1, 0, 1)]
    [InlineData(250, 3, 250, 0)]
    [InlineData(250, 1, 150, 1)]
    [InlineData(300, 3, 0, 3)]
    public void LivesAreSoldOnlyForEnoughCoinsAndSavedAtOnce(int coins, int offer, int coinsAfter, int livesAfter)
    {
        using var game = new HomeGame();
        game.Record.coin = coins;
        game.Home.OpenShop();
        game.Step();
        if (offer == 1) game.Shop.Buy1Life();
        else game.Shop.Buy3Life();

        Assert.Equal((coinsAfter, livesAfter), (game.Record.coin, game.Record.life));
        // No frame is stepped after the purchase, so the shop's labels must already be right when
        // the buy method returns.
        Assert.Equal((coinsAfter.ToString(), livesAfter.ToString()), (game.Shop.CoinLabel, game.Shop.LivesLabel));
        // A refused purchase is not checked against the store: the coins were written straight to
        // the record, and nothing requires a refusal to save them.
        if (livesAfter > 0)
        {
            Assert.Equal(coinsAfter.ToString(), game.Home.CoinLabel); // the home screen's label follows the purchase
            Assert.Equal((coinsAfter, livesAfter), (game.Stored().coin, game.Stored().life));
        }
    }

    [Fact]
    public void CoinsAndLivesWrittenWithoutANotificationShowOnTheLabelsByTheNextFrame()
    {
        using var game = new HomeGame();
        game.Home.OpenShop();
        game.Step();
        game.Record.coin = 1234; // as the debug console's coin command does
        game.Record.life = 7;
        game.Step();
        Assert.Equal(("1234", "1234", "7"), (game.Home.CoinLabel, game.Shop.CoinLabel, game.Shop.LivesLabel));
    }

    [Theory]
    [InlineData(3000, true)]  // exactly the price
    [InlineData(2999, false)] // one coin too few
    public void ACharacterCostsExactlyItsPriceAndBuyingDoesNotChooseIt(int coins, bool bought)
    {
        using var game = new HomeGame();
        game.Record.coin = coins;
        game.Home.OpenShop();
        game.Step();
        var dog = game.Item("Dog");
        // Precondition: a new record does not own Dog, so the item starts without its use group.
        Assert.False(dog.useGroup.ActiveSelf);
        dog.OnClickBuyButton();

        Assert.Equal(bought, game.Record.HasOwnCharacter("Dog"));
        Assert.Equal(bought ? 0 : coins, game.Record.coin);
        Assert.Equal(bought, dog.useGroup.ActiveSelf);
        // The two groups exclude each other: an owned item shows the use group, an unowned one the
        // buy group.
        Assert.Equal(!bought, dog.buyGroup.ActiveSelf);
        Assert.False(dog.check.ActiveSelf);
        Assert.Equal("Cat", game.Record.currentCharacter);
        if (bought)
        {
            Assert.Equal(CharacterShopItem.USE, dog.useText.Value);
            Assert.Contains("Dog", game.Stored().characters);
            dog.OnClickBuyButton(); // owned: a second press charges nothing
            Assert.Equal(0, game.Record.coin);
            // With an expected value, Assert.Single demands exactly one matching entry, so the
            // second press must not list Dog twice.
            Assert.Single(game.Record.characters, "Dog");
        }
    }

    [Fact]
    public void ChoosingACharacterHandsTheMarkOverAndTheLevelIsPlayedWithIt()
    {
        using var game = new HomeGame();
        game.Home.OpenShop();
        game.Step();
        var cat = game.Item("Cat");
        var dog = game.Item("Dog");
        // Label and check mark are compared as a pair throughout, so an item whose text and mark
        // disagree fails.
        Assert.Equal((CharacterShopItem.IN_USE, true), (cat.useText.Value, cat.check.ActiveSelf));
        dog.OnClickBuyButton();
        dog.OnClickUseButton();
        // Only Dog was pressed, so Cat must have dropped its mark in response to Dog's choice.
        Assert.Equal((CharacterShopItem.USE, false), (cat.useText.Value, cat.check.ActiveSelf));
        Assert.Equal((CharacterShopItem.IN_USE, true), (dog.useText.Value, dog.check.ActiveSelf));

        // Closed and opened again, the items still listen to each other.
        game.Home.CloseShop();
        game.Step();
        game.Home.OpenShop();
        game.Step();
        // Both variables date from before the shop was closed, so this also needs the reopened
        // shop to keep using the same item objects.
        cat.OnClickUseButton();
        Assert.Equal((CharacterShopItem.USE, false), (dog.useText.Value, dog.check.ActiveSelf));
        dog.OnClickUseButton();
        game.Home.CloseShop();

        game.Home.ShowLevelPanel();
        game.Step();
        game.Levels.LoadLevel(1);
        game.StepUntilLevelReady();
        // The choice is followed to its end: the player spawned in level 1 must carry the animator
        // controller named after the chosen character.
        Assert.Equal("Dog", Engine.SceneObject.FindObjectOfType<Vinedash.Game.Actors.Player>().Animator.Controller.Name);
    }
}
