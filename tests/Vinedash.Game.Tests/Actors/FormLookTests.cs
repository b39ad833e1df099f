/*
 * Checks that the player's sprite changes name prefix and height with its form, by driving one
 * shipped-tuning level through small, big, fire and back to small. The constructor points the
 * asset path at the real assets before the test builds its level, and Dispose restores the old
 * path, since the path is static and outlives the test.
 */
using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Tests.Enemies;

namespace Vinedash.Game.Tests.Actors;

/// <summary>Each form is plainly visible on the character: its own sprites, twice as tall in the big forms.</summary>
public sealed class FormLookTests : IDisposable
{
    private readonly string _oldAssets = Application.AssetsPath;

    public FormLookTests()
    {
        Application.AssetsPath = LevelRun.FindAssets();
        Sprites.Reset();
    }

    public void Dispose()
    {
        Application.AssetsPath = _oldAssets;
        Sprites.Reset();
    }

    [Fact]
    public void TheSmallBigAndFireFormsEachShowTheirOwnSpritesOnceTheChangeIsOver()
    {
        using var level = new LevelFixture(tuning: PlayerTuning.Shipped);
        level.Run(10);
        var player = level.Player;
        var look = player.Animator.GetComponent<SpriteRenderer>();
        (string name, float height) Shown() => (look.Sprite.Name, look.Sprite.WorldSize.Y);
        void ChangeAndWait(Action change)
        {
            change();
            // Waits out the change for at most 300 frames; the assert after it turns a change that
            // never ends into a failure, not a hang.
            for (int i = 0; i < 300 && player.hidenState; i++) level.Run(1);
            Assert.False(player.hidenState);
            level.Run(2);
        }

        Assert.StartsWith("cat_small_", Shown().name);
        Assert.Equal(1f, Shown().height);
        ChangeAndWait(player.GetMushRoom);
        Assert.StartsWith("cat_big_", Shown().name);
        Assert.Equal(2f, Shown().height);
        ChangeAndWait(player.GetFlower);
        Assert.StartsWith("cat_fire_", Shown().name);
        Assert.Equal(2f, Shown().height);
        ChangeAndWait(player.RevertToNormal);
        Assert.StartsWith("cat_small_", Shown().name);
    }
}
