/*
 * Lets a falling or crumbling platform be used up under the player, then calls
 * UsedUpPlatform.RestoreAll directly and expects the platform active at its starting position.
 */
using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Objects;
using Vinedash.Game.Tests.Enemies;

namespace Vinedash.Game.Tests.Objects;

/// <summary>Platforms used up in play come back whole when the player respawns.</summary>
public class UsedUpPlatformTests
{
    [Theory]
    [InlineData("falling")]
    [InlineData("crumbling")]
    public void AUsedUpPlatformIsBackWhereItStoodAfterARespawn(string kind)
    {
        using var world = new PlayWorld();
        world.Ground(-20, -1, 10);
        var platform = world.Place(kind == "falling" ? PlatformTemplates.Falling() : ObjectTemplates.CrumblingPlatform(), 4, 2);
        var placedAt = platform.Transform.Position;
        world.AddPlayer(4, 3);
        world.Step(2);

        // A crumbled platform is switched off, while a falling one may still be active far below,
        // so either sign counts as used up.
        world.StepUntil(() => !platform.ActiveSelf || platform.Transform.Position.Y < placedAt.Y - 3, 600);
        UsedUpPlatform.RestoreAll();

        Assert.True(platform.ActiveSelf);
        Assert.Equal(placedAt, platform.Transform.Position);
    }
}
