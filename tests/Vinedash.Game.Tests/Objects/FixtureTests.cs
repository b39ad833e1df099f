/*
 * Checks the fixtures of a level by putting the player on them: trampoline, checkpoints, finish
 * zone, castle gate, magnets and the flying reward. ResultFixture supplies the running level, its
 * UI and a controllable advertisement service; Place creates a fixture from the template
 * catalogue, and Stand moves the player there and runs frames so that the contact is noticed.
 * Effects that come later than the contact are awaited with fx.Until. EffectHelperTests covers
 * small effect components on a bare map and compares them with game time.
 */
using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Levels;
using Vinedash.Game.Objects;
using Vinedash.Game.Tests.UI;
using Vinedash.Scripts.Objects;

namespace Vinedash.Game.Tests.Objects;

public class FixtureTests
{
    /// <summary>
    /// Templates are looked up by name, so both sets have to be registered before Create is called.
    /// Doing it here lets any test run first or alone.
    /// </summary>
    private static GameObject Place(string template, float x, float y)
    {
        ObjectCatalog.EnsureRegistered();
        LevelTemplates.EnsureRegistered();
        return TemplateCatalog.Create(template, null).Instantiate(new Vector3(x, y, 0));
    }

    /// <summary>Puts the player's feet at <paramref name="bottom"/> and lets the physics see it.</summary>
    private static void Stand(ResultFixture fx, float x, float bottom)
    {
        // The player's position is the middle of its collider, hence the half height added to the
        // wanted height of the feet.
        fx.Level.Player.Transform.Position = new Vector3(x, bottom + LevelSceneObjects.PlayerColliderSize.Y / 2, 0);
        fx.Level.Run(3);
    }

    /// <summary>
    /// The launching case is varied one condition at a time: direction of movement, height above
    /// the trampoline, rest, and feet below its top.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0.70f, true)]    // falling, within half a unit above: launched
    [InlineData(5f, 0.70f, false)]    // moving up
    [InlineData(-5f, 1.30f, false)]   // too far above
    [InlineData(0f, 0.63f, false)]    // resting on it (a grounded body's speed is its movement: 0)
    [InlineData(-5f, 0.50f, false)]   // its feet below the top: beside it, not on it
    public void ATrampolineLaunchesOnlyABodyFallingOntoIt(float vy, float bottom, bool launched)
    {
        using var fx = new ResultFixture();
        var trampoline = Place(FixtureTemplates.TRAMPOLINE, 10, 0.5f).GetComponent<TrampOline>();
        var controller = fx.Level.Player.GetComponent<CharacterController2D>();
        // Placed and probed in one go: a frame in between would already bounce a body falling there.
        fx.Level.Player.Transform.Position = new Vector3(10, bottom + LevelSceneObjects.PlayerColliderSize.Y / 2, 0);
        controller.SetVerticalForce(vy);
        trampoline.CastRaysAbove();
        // The speed that carries a body up to the height JumpPlatformBoost against gravity, which
        // is negative here: with a boost of 2 and a gravity of -25 it is the root of 100, so 10.
        float expected = MathF.Sqrt(-2f * trampoline.JumpPlatformBoost * controller.Parameters.Gravity);
        // A body that is not launched must keep its speed exactly as it was set.
        if (launched) Assert.Equal(expected, controller.Velocity.Y, 3);
        else Assert.Equal(vy, controller.Velocity.Y);
    }

    /// <summary>
    /// Both checkpoints are touched in turn, so a respawn at x 20 would show that the first one had
    /// been kept.
    /// </summary>
    [Fact]
    public void RespawnAfterADeathIsAtTheLastCheckpointTouchedWithTheCameraThere()
    {
        using var fx = new ResultFixture(lives: 1);
        Place(FixtureTemplates.CHECK_POINT, 20, 0.5f);
        var second = Place(FixtureTemplates.CHECK_POINT, 30, 0.5f);
        Stand(fx, 20, 0);
        Stand(fx, 30, 0);
        Assert.Equal(second.Transform.Position, fx.Level.Level.currentCheckPoint);

        fx.Level.Level.KillPlayer();
        // Death and respawn are awaited separately; the player is also alive just before dying, so
        // waiting for a living player alone could end too early.
        fx.Until(() => fx.Level.Player.IsDead, "the death");
        fx.Until(() => !fx.Level.Player.IsDead, "the respawn");
        Assert.Equal(30f, fx.Level.Player.Transform.Position.X, 3);
        var camera = fx.Level.Camera;
        // The camera's position is the centre of its view, so half the width is taken off to get
        // the left edge.
        float left = camera.Transform.Position.X - camera.CameraBounds.Size.X / 2;
        Assert.Equal(30f - LevelManager.RespawnViewOffset, left, 3);
    }

    /// <summary>
    /// The two fixtures share the ending: the zone stops the camera but must not clear the level,
    /// and the gate then hides the player and clears it.
    /// </summary>
    [Fact]
    public void TheFinishZoneStopsTheCameraAndTheGateEndsTheLevel()
    {
        using var fx = new ResultFixture();
        Place(FixtureTemplates.FINISH, 40, 0.5f);
        Place(FixtureTemplates.CASTLE_GATE, 44, 0.5f);
        Stand(fx, 40, 0);
        Assert.False(fx.Level.Camera.FollowsPlayer);
        Assert.False(fx.Ui.IsCleared);
        Stand(fx, 44, 0);
        Assert.False(fx.Level.Player.GameObject.ActiveSelf);
        Assert.True(fx.Ui.IsCleared);
    }

    [Fact]
    public void TheGateClearsTheLevelWithoutTheFinishZone()
    {
        using var fx = new ResultFixture();
        Place(FixtureTemplates.CASTLE_GATE, 44, 0.5f);
        Stand(fx, 44, 0);
        // The panel may come some time after the contact, so it is awaited.
        fx.Until(() => fx.Ui.ShownPanel == "levelClearPanel", "the result panel");
    }

    /// <summary>
    /// Follows three magnets through the free one, a skipped advertisement and a completed one. The
    /// number of MagneticController objects tells how many auras were granted: 1, still 1, then 2.
    /// </summary>
    [Fact]
    public void TheFirstMagnetIsFreeAndLaterOnesCostAnAd()
    {
        using var fx = new ResultFixture();
        // The free magnet is remembered in the preferences, so the key must be absent for the
        // first one here to count as the first.
        PlayerPrefs.DeleteKey(Magnet.PREF_KEY);
        var first = Place(LevelTemplates.MAGNET, 10, 0.5f);
        Stand(fx, 10, 0);
        Assert.False(first.ActiveSelf);
        Assert.Equal(1, PlayerPrefs.GetInt(Magnet.PREF_KEY));
        Assert.Single(SceneObject.FindObjectsOfType<MagneticController>());
        Assert.Equal(0, fx.Ads.RewardedShown);

        // No advertisement ready: the second magnet's picture is hidden.
        fx.Ads.RewardedReady = false;
        var second = Place(LevelTemplates.MAGNET, 20, 0.5f);
        fx.Level.Run(2);
        Assert.False(second.GetComponent<Magnet>().renderer.ActiveSelf);

        // Set before the player arrives, because a magnet without an advertisement ready has
        // nothing to offer.
        fx.Ads.RewardedReady = true;
        Stand(fx, 20, 0);
        fx.Until(() => fx.Ads.RewardedShown == 1, "the advertisement request");
        fx.Ads.Skip();
        Assert.False(second.ActiveSelf);                                // failed: gone, no aura
        Assert.Single(SceneObject.FindObjectsOfType<MagneticController>());

        var third = Place(LevelTemplates.MAGNET, 30, 0.5f);
        Stand(fx, 30, 0);
        fx.Until(() => fx.Ads.RewardedShown == 2, "the advertisement request");
        fx.Ads.Complete();
        Assert.False(third.ActiveSelf);
        Assert.Equal(2, SceneObject.FindObjectsOfType<MagneticController>().Length);
    }

    [Fact]
    public void AurasPullACoinToThePlayerWithOneFollowerOnly()
    {
        using var fx = new ResultFixture();
        PlayerPrefs.DeleteKey(Magnet.PREF_KEY);
        var magnet = Place(LevelTemplates.MAGNET, 10, 0.5f).GetComponent<Magnet>();
        Stand(fx, 10, 0);
        // With two auras over the same coin, both could attach a follower to it.
        magnet.magnetAura.Instantiate(magnet.Transform.Position); // a second aura
        var coin = Place(LevelTemplates.COIN, 11.5f, 2f);
        fx.Until(() => coin.GetComponent<FollowTarget>() != null, "the pull");
        // Gives the other aura some frames to act on the coin after the first follower has
        // appeared.
        fx.Level.Run(3);
        Assert.Single(coin.GetComponents<FollowTarget>());
        // Compared as a difference, so coins collected earlier do not matter.
        int before = GameManager._gotCoin;
        fx.Until(() => !coin.ActiveSelf, "the coin reaching the player");
        Assert.Equal(before + 1, GameManager._gotCoin);
    }

    /// <summary>
    /// Walks through the whole sequence: the first touch shows the offer, the second asks for the
    /// advertisement, later ones change nothing, and the coins come once it has been watched to the
    /// end.
    /// </summary>
    [Fact]
    public void TheFlyingRewardOffersFirstAsksSecondAndPaysOnce()
    {
        using var fx = new ResultFixture();
        var fly = Place(LevelTemplates.FLY_ADS, 10, 2.5f).GetComponent<FlyAds>();
        fx.Level.Run(2);
        Assert.True(fly.renderer.ActiveSelf);
        Stand(fx, 10, 2);
        Assert.True(fly.popUp.ActiveSelf);                               // first touch: the offer only
        Assert.False(fly.renderer.ActiveSelf);
        fx.Level.Run(30);
        Assert.Equal(0, fx.Ads.RewardedShown);

        // The player has to leave before coming back, since staying in place would be the same
        // contact and not a second touch.
        Stand(fx, 0, 0);
        Stand(fx, 10, 2);
        fx.Until(() => fx.Ads.RewardedShown == 1, "the advertisement request");
        Stand(fx, 0, 0);
        Stand(fx, 10, 2);                                                // later touches: nothing more
        fx.Level.Run(30);
        Assert.Equal(1, fx.Ads.RewardedShown);
        int before = GameManager._gotCoin;
        fx.Ads.Complete();
        Assert.Equal(before + fly.CoinToAdd, GameManager._gotCoin);
        Assert.False(fly.GameObject.ActiveSelf);
    }
}

/// <summary>
/// Uses a plain map without a player, since these components depend on nothing but the passing of
/// time.
/// </summary>
public class EffectHelperTests
{
    [Theory]
    [InlineData("AutoDestroy", 0.5f)]
    [InlineData("ParticleLIfe", 3f)]
    public void EffectsRemoveThemselvesAfterTheirLifetime(string helper, float seconds)
    {
        using var map = new Vinedash.Game.Tests.Actors.TestMap();
        var go = new GameObject("Effect");
        if (helper == "AutoDestroy") go.AddComponent<AutoDestroy>();
        else go.AddComponent<ParticleLIfe>();
        float start = Time.CurrentTime;
        Vinedash.Tests.HostWait.Until(map.Host, () => go.IsDestroyed, "the effect going");
        // The removal is noticed at whole steps, so 0.05 seconds are allowed either way: a
        // lifetime of 0.5 may be measured as 0.45 to 0.55.
        Assert.InRange(Time.CurrentTime - start, seconds - 0.05f, seconds + 0.05f);
    }

    /// <summary>
    /// Parent and child turn about the same Z axis, so the tilt of the parent must make no
    /// difference and both spaces have to give the same turn.
    /// </summary>
    [Theory]
    [InlineData(RotationSpace.Self)]
    [InlineData(RotationSpace.World)]
    public void AutoRotateTurnsByItsSpeedPerSecond(RotationSpace space)
    {
        using var map = new Vinedash.Game.Tests.Actors.TestMap();
        var parent = new GameObject("Parent");
        parent.Transform.EulerAngles = new Vector3(0, 0, 30);
        var go = new GameObject("Spinner");
        go.Transform.SetParent(parent.Transform, false);
        var rotate = go.AddComponent<AutoRotate>();
        rotate.RotationSpace = space;
        rotate.RotationSpeed = new Vector3(0, 0, 90);
        // One step before measuring, so that the component's start-up is not part of the measured
        // turn.
        map.Host.Step();
        float before = go.Transform.EulerAngles.Z, t0 = Time.CurrentTime;
        map.Run(60);
        // A plain difference, which holds as long as the angle does not pass 360 during the run.
        // It is compared with the game time that really passed: half a second must give 45
        // degrees.
        float turned = go.Transform.EulerAngles.Z - before;
        Assert.Equal(90f * (Time.CurrentTime - t0), turned, 2);
    }
}
