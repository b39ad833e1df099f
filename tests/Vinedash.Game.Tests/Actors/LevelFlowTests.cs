/*
 * Tests the rules around a level's start, deaths, checkpoints, world edges and camera, plus the
 * coin that follows the player. Nearly all build a LevelFixture, act through the player, the level
 * manager or scripted buttons, step frames, and then read hearts, recorded events and positions.
 * Hearts and managers are reached through statics, so each test makes its own level and disposes
 * it. Tests that expect a death call StartGame first, because the player is immortal until then.
 */
using Lodestar.Event;
using Vinedash.Engine;
using Vinedash.Game.Actors;

namespace Vinedash.Game.Tests.Actors;

public class LevelFlowTests
{
    [Fact]
    public void LevelStartSetsHeartsFromLivesAndReportsTheStart()
    {
        using var level = new LevelFixture(lives: 1);
        // One stored life gives 3 hearts here; the other tests show the same step of two, with 0
        // lives giving 2 and 2 lives giving 4.
        Assert.Equal(3, GameManager._heart);
        Assert.Equal("x3", GameManager._UIManager.HeartLabel);
        Assert.True(level.Player.IsImmortal);
        Assert.Equal(1, level.Events.Count(GameEvent.UI.MainGame));
        Assert.Equal(1, level.Events.Count(GameEvent.Game.LevelStart));
        Assert.Equal(1, level.Events.Tracked.First(t => t.id == GameEvent.Game.LevelStart).data);
    }

    [Fact]
    public void TheLevelSceneRegistersItsCameraInterfaceAndLevelLoadInTheHub()
    {
        using var run = new Vinedash.Game.Tests.Enemies.LevelRun(1);
        run.WaitUntilPlaying();
        Assert.Same(CameraController.Instance, GameManager._camera);
        Assert.NotNull(GameManager._UIManager);
        Assert.NotNull(GameManager._levelLoad);
        Assert.Equal(1, GameManager._levelLoad.levelIndex);
    }

    [Fact]
    public void FirstDeathWithOneLifeRespawnsSmallAtTheCheckpointTwoSecondsLater()
    {
        using var level = new LevelFixture(lives: 1);
        level.StartGame();
        var checkpoint = new Vector3(12, 0.475f, 0);
        level.Level.currentCheckPoint = checkpoint;
        // Growing before the death gives the later check for the NORMAL state its meaning: the
        // respawn has to take the big form away.
        level.Player.GetMushRoom();
        level.RunSeconds(1.1f);

        level.Level.KillPlayer();
        Assert.Equal(2, GameManager._heart);
        Assert.Equal("x2", GameManager._UIManager.HeartLabel);
        Assert.Equal(0, level.Record.life);
        Assert.True(level.Player.IsDead);
        Assert.False(level.Camera.FollowsPlayer);
        Assert.Equal(1, level.Events.Count(GameEvent.Game.LevelFailed));
        Assert.Equal(1, level.Events.Count(GameEvent.Game.PlayerDie));
        // The order matters as well as the counts: PlayerDie must be the very next event after
        // LevelFailed. The count asserted above guarantees that the search finds an entry.
        int failed = level.Events.Tracked.FindIndex(t => t.id == GameEvent.Game.LevelFailed);
        Assert.Equal(GameEvent.Game.PlayerDie, level.Events.Tracked[failed + 1].id);

        // RunSeconds rounds up and adds a frame, so 1.9 s is about 115 frames, still short of the
        // 120 of a two-second wait. The further 0.15 s carries the run past it.
        level.RunSeconds(1.9f);
        Assert.True(level.Player.IsDead);
        level.RunSeconds(0.15f);
        Assert.False(level.Player.IsDead);
        Assert.Equal(Player.STATE.NORMAL, level.Player.currentState);
        Assert.True(level.Player.hidenState);
        Assert.True(level.Camera.FollowsPlayer);
        var view = Camera.Main.ViewRect;
        // The respawn also places the camera: with the checkpoint at x 12, the view's left edge
        // must be at 9.6.
        Assert.Equal(checkpoint.X - 2.4f, view.XMin, 3);
        Assert.Equal(2, level.Events.Count(GameEvent.Game.LevelStart));
        Assert.Equal(100, level.Player.Health);

        level.Run(5);
        Assert.InRange(level.Player.Transform.Position.X, checkpoint.X - 0.01f, checkpoint.X + 0.01f);
        Assert.True(level.Player.Controller.State.IsGrounded);
    }

    [Fact]
    public void LosingTheLastHeartStartsTheGameOverTwoSecondsLaterWithoutRespawn()
    {
        using var level = new LevelFixture(lives: 0);
        level.StartGame();
        Assert.Equal(2, GameManager._heart);
        level.Level.KillPlayer();
        // With no lives stored the player still has two hearts, so the first death respawns as
        // usual. Running past two seconds lets that finish, and the second kill then takes the
        // last heart.
        level.RunSeconds(2.1f);
        Assert.False(level.Player.IsDead);
        level.Level.KillPlayer();
        Assert.Equal(0, GameManager._heart);
        Assert.Equal(0, level.Record.life);
        level.RunSeconds(1.9f);
        Assert.Null(GameManager._UIManager.ShownPanel);
        // The interface offers a revive or ends the level one second into its game-over sequence.
        Vinedash.Tests.HostWait.Until(level.Host, () => GameManager._UIManager.ShownPanel != null, "the game-over panels");
        Assert.True(level.Player.IsDead);
        Assert.Equal("Game", level.Host.LastLoadedSceneName);
    }

    [Fact]
    public void KillWithoutHeartsLeftOnlyReportsAndDoesNotKillAgain()
    {
        using var level = new LevelFixture(lives: 0);
        level.StartGame();
        // Sets the shared heart count directly, to reach the state with no hearts without playing
        // through the deaths and the game over that lead to it.
        GameManager._heart = 0;
        level.Level.KillPlayer();
        Assert.False(level.Player.IsDead);
        Assert.Equal(1, level.Events.Count(GameEvent.Game.PlayerDie));
    }

    [Fact]
    public void TheStartMarkerMovesThePlayerAndSetsTheFirstCheckpoint()
    {
        using var level = new LevelFixture();
        var marker = new GameObject("Start");
        marker.Transform.Position = new Vector3(6, 3, 0);
        marker.AddComponent<StartPlayer>();
        level.Run(1);
        Assert.Equal(new Vector3(6, 3, 0), level.Level.currentCheckPoint);
        Assert.Equal(6f, level.Player.Transform.Position.X, 3);
        // The marker hangs above the floor, so the player may already have fallen a little in the
        // one frame; hence a range for the height and not an exact value.
        Assert.InRange(level.Player.Transform.Position.Y, 2.9f, 3f);
    }

    [Fact]
    public void FallingIntoAPitBeforeTheStartDoesNothingAndAfterItKillsOnce()
    {
        // The floor starts at x -10 and is 13 wide, so it ends at x 3 and running right soon leads
        // over the edge.
        using var level = new LevelFixture(lives: 2, buildLevel: map => map.Box(-10, -1, 13, 1, "Floor"));
        level.Press("right");
        level.RunSeconds(3);
        Assert.False(level.Player.IsDead);
        Assert.Equal(4, GameManager._heart);
        Assert.True(level.Player.Transform.Position.Y < -6);

        level.Release("right");
        // Puts the player back on the floor before the immortality ends. Otherwise StartGame would
        // find it still deep in the pit, and the death would not come from a fresh fall.
        level.Player.RespawnAt(new Vector3(1, 0.475f, 0));
        level.Run(2);
        level.StartGame();
        level.Press("right");
        level.RunSeconds(1.5f);
        Assert.True(level.Player.IsDead);
        Assert.Equal(3, GameManager._heart);
        Assert.Equal(1, level.Events.Count(GameEvent.Game.PlayerDie));
    }

    [Theory]
    [InlineData("Above")]
    [InlineData("Below")]
    [InlineData("Right")]
    [InlineData("Left")]
    public void BoundsConstrainOrKillAtEachEdge(string edge)
    {
        using var level = new LevelFixture(lives: 1);
        level.StartGame();
        var bounds = level.Player.GetComponent<PlayerBounds>();
        // Switches all four edges off so that only the one turned on in the switch below can act
        // on the player.
        bounds.Above = bounds.Below = bounds.Left = bounds.Right = PlayerBounds.BoundsBehavior.Nothing;
        var box = level.Camera.CameraBounds;
        float half = LevelSceneObjects.PlayerColliderSize.Y / 2, halfW = LevelSceneObjects.PlayerColliderSize.X / 2;
        Vector3 outside;
        switch (edge)
        {
            case "Above": bounds.Above = PlayerBounds.BoundsBehavior.Constrain; outside = new Vector3(5, box.Max.Y + 1, 0); break;
            case "Below": bounds.Below = PlayerBounds.BoundsBehavior.Kill; outside = new Vector3(5, box.Min.Y - 1, 0); break;
            case "Right": bounds.Right = PlayerBounds.BoundsBehavior.Constrain; outside = new Vector3(box.Max.X + 1, 3, 0); break;
            // The left limit is measured from the camera's current position, half the bounds'
            // width to its left, and not from the box's own minimum as the other edges are.
            default: bounds.Left = PlayerBounds.BoundsBehavior.Constrain; outside = new Vector3(Camera.Main.Transform.Position.X - box.Size.X / 2 - 1, 3, 0); break;
        }
        // Without collisions the floor cannot stop or push the player, so its position after the
        // frame shows the effect of the bounds.
        level.Player.Controller.HandleCollisions = false;
        level.Player.Transform.Position = outside;
        level.Run(1);
        var p = level.Player.Transform.Position;
        switch (edge)
        {
            case "Above": Assert.True(p.Y + half <= box.Max.Y + 0.01f); break;
            case "Below":
                Assert.True(level.Player.IsDead);
                Assert.Equal(2, GameManager._heart);
                // The player is left dead for ten more frames to show that the edge takes one
                // heart, from 3 to 2, and not one per frame.
                level.Run(10);
                Assert.Equal(2, GameManager._heart);
                break;
            case "Right": Assert.True(p.X + halfW <= box.Max.X + 0.01f); break;
            default: Assert.True(p.X - halfW >= Camera.Main.Transform.Position.X - box.Size.X / 2 - 0.01f); break;
        }
    }

    [Fact]
    public void TheCameraFollowsRightOnlyAndNeverChangesHeight()
    {
        using var level = new LevelFixture();
        level.StartGame();
        float y = Camera.Main.Transform.Position.Y, last = Camera.Main.Transform.Position.X;
        level.Press("right");
        // The callback runs before each frame, so every check compares the camera with where it
        // stood one frame earlier.
        level.RunSeconds(4, () =>
        {
            var x = Camera.Main.Transform.Position.X;
            Assert.True(x >= last);
            last = x;
        });
        Assert.True(last > Camera.Main.ViewRect.Width / 2);
        level.Release("right");
        level.Press("left");
        // Jumping while walking left moves the player up and down, which gives the check on the
        // camera's height something to catch.
        level.Press("jump");
        level.RunSeconds(1.5f, () =>
        {
            var x = Camera.Main.Transform.Position.X;
            Assert.True(x >= last);
            last = x;
            Assert.Equal(y, Camera.Main.Transform.Position.Y);
        });
        // Now well behind the camera: it stays put.
        Assert.True(level.Player.Transform.Position.X < last, $"player {level.Player.Transform.Position} camera {last} speed {level.Player.CurrentSpeed} v {level.Player.Controller.Velocity}");
        level.RunSeconds(0.5f, () => Assert.Equal(last, Camera.Main.Transform.Position.X));
        // The player cannot walk back past the view's left edge.
        // (Checked every frame before the move, so at most one frame's step past it.)
        Assert.True(level.Player.Transform.Position.X - 0.4f >= Camera.Main.ViewRect.XMin - 8f / 60f - 0.01f);
        level.Release("left");
        level.Release("jump");
        level.Press("right");
        level.RunSeconds(3, () => Assert.Equal(y, Camera.Main.Transform.Position.Y));
        Assert.True(Camera.Main.Transform.Position.X > last);
    }

    [Fact]
    public void ACoinFollowingThePlayerClosesInAtSixteenUnitsASecond()
    {
        using var level = new LevelFixture();
        // Lets the player settle on the floor first, so that the coin chases a target standing
        // still and the distances below depend on the coin's speed alone.
        level.Run(10);
        var coin = new GameObject("Coin");
        var start = level.Player.Transform.Position + new Vector3(10, 0, 0);
        coin.Transform.Position = start;
        coin.AddComponent<Vinedash.Scripts.Objects.FollowTarget>().target = level.Player.Transform;
        level.Run(30);
        // Thirty frames are half a second, so 8 of the 10 units are covered and 2 remain.
        Assert.Equal(10 - 16f * 30 / 60, Vector3.Distance(coin.Transform.Position, level.Player.Transform.Position), 2);
        // Twenty more frames would cover about 5.3 units, well over the 2 left, so this also
        // checks that the coin stops at the player and does not overshoot.
        level.Run(20);
        Assert.Equal(0f, Vector3.Distance(coin.Transform.Position, level.Player.Transform.Position), 3);
    }
}
