/*
 * Drives the character controller through small hand-built maps and checks its position, speed and
 * state flags after real host steps. A test lays out boxes and slopes in a TestMap, adds a
 * character, lets it settle for some frames where it must start grounded, then sets a force or
 * jumps. Map.Run takes an optional callback, used to renew the force and to gather flags or
 * extremes that a check at the end would miss. Boxes are given as left, bottom, width and height,
 * so the usual floor at y -1 with height 1 has its surface at 0.
 */
using Vinedash.Engine;
using Vinedash.Game.Actors;

namespace Vinedash.Game.Tests.Actors;

public class CharacterControllerTests
{
    [Fact]
    public void RestingOnFlatGroundKeepsTheBottomOnTheSurfaceWithoutBuildingUpSpeed()
    {
        using var map = new TestMap();
        map.Box(-10, -1, 20, 1);
        // Starts 0.3 above the floor, so the character has to land and settle rather than begin at
        // rest.
        var c = map.Character(0, 0.3f);

        map.Run(120);

        Assert.Equal(0f, TestMap.Bottom(c), 4);
        // Checks frame by frame, because a character that flickers between grounded and falling
        // could still pass a single check at the end.
        for (int i = 0; i < 30; i++)
        {
            map.Host.Step();
            Assert.True(c.State.IsGrounded);
            Assert.True(c.State.IsCollidingBelow);
            Assert.Equal(0f, c.Velocity.Y);
            Assert.Equal(0f, TestMap.Bottom(c), 4);
        }
        Assert.False(c.State.IsMovingDownSlope);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void WalkingIntoAWallStopsAtItsFaceAndReportsTheSide(int direction)
    {
        using var map = new TestMap();
        map.Box(-10, -1, 20, 1);
        map.Box(3, 0, 1, 4);
        // The box from -4 to -3 mirrors the one from 3 to 4, so the inner faces are at -3 and 3
        // and one test serves both directions.
        map.Box(-4, 0, 1, 4);
        var c = map.Character(0, 0);

        float maxPenetration = 0;
        map.Run(90, () =>
        {
            c.SetHorizontalForce(8 * direction);
            // Positive once the leading edge is past the face: a right edge at 3.02 gives 0.02.
            // The maximum starts at 0, so the gap during the approach does not count.
            float pen = direction > 0 ? TestMap.Right(c) - 3 : -3 - TestMap.Left(c);
            maxPenetration = MathF.Max(maxPenetration, pen);
        });

        Assert.True(direction > 0 ? c.State.IsCollidingRight : c.State.IsCollidingLeft);
        Assert.False(direction > 0 ? c.State.IsCollidingLeft : c.State.IsCollidingRight);
        Assert.True(c.State.IsGrounded);
        Assert.True(maxPenetration < 0.06f, $"sank {maxPenetration} into the wall");
        float edge = direction > 0 ? TestMap.Right(c) : TestMap.Left(c);
        Assert.Equal(3f * direction, edge, 2);
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(30f, true)]
    [InlineData(40f, false)]
    [InlineData(60f, false)]
    public void SlopesWithinTheLimitAreClimbedAndSteeperOnesStopTheWalk(float angle, bool climbs)
    {
        using var map = new TestMap();
        map.Box(-10, -1, 30, 1);
        // The factor 0.999 keeps the real slope a hair below the nominal angle. At 30 degrees the
        // height is 3 * 0.577 * 0.999 = 1.73.
        float width = 3, height = width * MathF.Tan(angle * Mathf.Deg2Rad) * 0.999f;
        map.Slope(2, 0, width, height, risesToRight: true);
        // Continues from the top of the slope at the same height, so a climber walks on to level
        // ground instead of dropping off the end.
        map.Box(2 + width, 0, 10, height);
        var c = map.Character(0, 0);
        bool sawUpSlope = false;

        map.Run(120, () =>
        {
            c.SetHorizontalForce(4);
            // Collected during the walk, since a successful climber ends on the flat top, where
            // the flag no longer tells anything.
            sawUpSlope |= c.State.IsMovingUpSlope;
        });

        var x = c.Transform.Position.X;
        if (climbs)
        {
            Assert.True(sawUpSlope);
            Assert.True(x > 2 + width, $"stopped at x {x}");
            Assert.Equal(height, TestMap.Bottom(c), 2);
            Assert.True(c.State.IsGrounded);
        }
        else
        {
            Assert.False(sawUpSlope);
            // The slope's foot is at x 2, so the right edge may pass it by 0.03 at most when the
            // slope is too steep.
            Assert.True(TestMap.Right(c) <= 2.03f, $"walked up to x {x}");
            Assert.Equal(0f, TestMap.Bottom(c), 3);
        }
    }

    [Fact]
    public void WalkingDownASlopeStaysOnItWithTheVerticalSpeedZeroed()
    {
        using var map = new TestMap();
        // A plateau 2 high, a 20 degree slope down to the right, then flat ground.
        float angle = 20, height = 2, width = height / MathF.Tan(angle * Mathf.Deg2Rad);
        // The slope runs from x 1 to 1 + 2 / tan(20°), about 6.5, and this floor catches the
        // character beyond it.
        map.Box(-10, -1, 40, 1);
        map.Box(-10, 0, 11, height);
        map.Slope(1, 0, width, height, risesToRight: false);
        var c = map.Character(0, height);
        map.Run(10);

        int onSlopeFrames = 0;
        float lowestGap = 0;
        for (int i = 0; i < 150; i++)
        {
            c.SetHorizontalForce(4);
            map.Host.Step();
            // The angle test leaves out frames that report level ground, where comparing with 20
            // degrees would fail.
            if (c.State.IsMovingDownSlope && c.State.SlopeAngle > 1)
            {
                onSlopeFrames++;
                Assert.Equal(angle, c.State.SlopeAngle, 1);
                Assert.Equal(0f, c.Velocity.Y);
                Assert.True(c.State.IsGrounded);
            }
            float px = c.Transform.Position.X;
            // Skips both ends, where the collider, 0.5 wide to each side of its centre, still
            // touches the plateau or already the floor.
            if (px > 1.6f && px < 1 + width - 0.6f)
            {
                // Height of the slope under the collider's centre.
                float surface = height - (px - 1) * MathF.Tan(angle * Mathf.Deg2Rad);
                // Holds the largest gap seen. Some gap is normal, as the box rests on its uphill
                // corner: 0.5 * tan(20°) is about 0.18 above the surface at its centre, hence the
                // limit of 0.25.
                lowestGap = MathF.Max(lowestGap, TestMap.Bottom(c) - surface);
            }
        }
        Assert.True(onSlopeFrames > 20, $"followed the slope for {onSlopeFrames} frames");
        Assert.True(lowestGap < 0.25f, $"left the slope by {lowestGap}");
        Assert.Equal(0f, TestMap.Bottom(c), 3);
    }

    [Fact]
    public void WalkingOffALedgeFalls()
    {
        using var map = new TestMap();
        map.Box(-10, -1, 12, 1);
        // The upper floor ends at x 2. This one has its surface at -19, far enough down that the
        // character is still falling when the checks run.
        map.Box(-10, -20, 40, 1);
        var c = map.Character(0, 0);
        map.Run(5);

        map.Run(60, () => c.SetHorizontalForce(4));

        Assert.False(c.State.IsGrounded);
        Assert.True(c.Velocity.Y < -3f);
        Assert.True(TestMap.Bottom(c) < -0.5f);
    }

    [Fact]
    public void AMovingPlatformCarriesTheCharacterExactlyAndSaysGoodbyeOnce()
    {
        using var map = new TestMap();
        var platformObject = map.Box(-2, -1, 4, 1, "Platform");
        var platform = platformObject.AddComponent<MovingPlatform>();
        var c = map.Character(0, 0);
        map.Run(5);
        Assert.True(ReferenceEquals(platformObject, c.StandingOn));
        // Five frames of standing have given a single enter message, so contact is announced once
        // and not repeated each frame.
        Assert.Equal(1, platform.Enters);

        platform.Step = new Vector3(0.05f, 0.02f, 0);
        // Two frames let the carrying speed settle before the start positions are taken.
        map.Run(2);
        float before = c.Transform.Position.X, platformBefore = platformObject.Transform.Position.X;
        map.Run(20);
        Assert.Equal(platformObject.Transform.Position.X - platformBefore, c.Transform.Position.X - before, 4);
        Assert.Equal(0f, TestMap.Bottom(c) - platformObject.GetComponent<BoxCollider2D>().WorldRect.YMax, 3);
        // A step of 0.05 per frame at 60 frames a second is a speed of 3. It is reported as
        // platform speed, while the character's own horizontal speed stays 0.
        Assert.Equal(0.05f * 60, c.PlatformVelocity.X, 2);
        Assert.Equal(0f, c.Velocity.X, 3);

        c.SetForce(new Vector2(0, 12));
        map.Run(60);
        // After more than twenty stays, leaving adds exactly one exit and no second enter.
        Assert.Equal(new[] { "enter", "exit" }, platform.Messages);
        Assert.True(platform.Stays > 20);
        Assert.True(c.StandingOn is null);
    }

    [Fact]
    public void JumpAnywhereAllowsASecondJumpAfterTheFrequencyAndRefusesAThirdUntilLanding()
    {
        using var map = new TestMap();
        map.Box(-10, -1, 20, 1);
        var c = map.Character(0, 0, new ControllerParameters2D { JumpRestrictions = ControllerParameters2D.JumpBehaviour.CanJumpAnywhere });
        map.Run(5);
        Assert.True(c.CanJump);

        c.Jump();
        Assert.Equal(12f, c.Velocity.Y);
        Assert.False(c.CanJump);
        // The wait between jumps ends between frame 14 (0.233 s) and frame 16 (0.267 s), so the
        // test checks on both sides of it.
        map.Run(14);
        Assert.False(c.CanJump);
        map.Run(2);
        Assert.True(c.CanJump);
        Assert.False(c.State.IsGrounded);

        c.Jump();
        // Twenty frames outlast that wait, so the refusal now comes from the two jumps already
        // made; landing lifts it.
        map.Run(20);
        Assert.False(c.CanJump);
        Assert.Equal(2, c.JumpCount);

        map.Run(120);
        Assert.True(c.State.IsGrounded);
        Assert.True(c.CanJump);
    }

    [Theory]
    [InlineData(ControllerParameters2D.JumpBehaviour.CanJumpOnGround, true, false)]
    [InlineData(ControllerParameters2D.JumpBehaviour.CannotJump, false, false)]
    public void JumpRulesOnTheGroundAndInTheAir(ControllerParameters2D.JumpBehaviour rule, bool onGround, bool inAir)
    {
        using var map = new TestMap();
        map.Box(-10, -1, 20, 1);
        var c = map.Character(0, 0, new ControllerParameters2D { JumpRestrictions = rule });
        map.Run(5);
        Assert.Equal(onGround, c.CanJump);
        // Called under both rules, including the one where CanJump is false; a jump must not add
        // any sideways speed.
        c.Jump();
        Assert.Equal(0f, c.Velocity.X);
        map.Run(30);
        Assert.Equal(inAir, c.CanJump);
    }

    [Fact]
    public void APhysicsVolumeSwitchesEveryParameterReadWhileInside()
    {
        using var map = new TestMap();
        map.Box(-10, -1, 40, 1);
        var volumeParameters = new ControllerParameters2D
        {
            Gravity = -5,
            JumpRestrictions = ControllerParameters2D.JumpBehaviour.CannotJump,
            MaxVelocity = new Vector2(2, 100),
        };
        var volume = new GameObject("Water") { Layer = 14 };
        // Centred on x 6 with a width of 4, the volume covers x 4 to 8 and y 0 to 4, across the
        // character's way.
        volume.Transform.Position = new Vector3(6, 2, 0);
        var trigger = volume.AddComponent<BoxCollider2D>();
        trigger.Size = new Vector2(4, 4);
        trigger.IsTrigger = true;
        volume.AddComponent<ControllerPhysicsVolume2D>().Parameters = volumeParameters;
        var c = map.Character(0, 0);

        map.Run(5);
        Assert.Same(c.DefaultParameters, c.Parameters);
        Assert.True(c.CanJump);

        map.Run(150, () =>
        {
            // Checks only near the middle, where the character is well inside, so the exact frame
            // of entering or leaving does not matter.
            if (c.Transform.Position.X > 5.5f && c.Transform.Position.X < 6.5f)
            {
                Assert.Same(volumeParameters, c.Parameters);
                Assert.False(c.CanJump);
                // Read before the next force of 8 is set, so this is the speed the last step left,
                // capped by the volume's limit of 2.
                Assert.True(c.Velocity.X <= 2.0001f);
            }
            c.SetHorizontalForce(8);
        });
        Assert.True(c.Transform.Position.X > 9);
        Assert.Same(c.DefaultParameters, c.Parameters);
    }

    [Fact]
    public void WithoutCollisionHandlingTheCharacterFallsThroughAndTheStateStaysClear()
    {
        using var map = new TestMap();
        map.Box(-10, -1, 20, 1);
        var c = map.Character(0, 0);
        map.Run(5);
        c.HandleCollisions = false;

        // The frame count lets the first frames pass, as flags from standing on the floor may
        // still be set then.
        map.Run(30, () => Assert.False(c.State.HasCollisions && Time.FrameCount > 6));

        Assert.False(c.State.HasCollisions);
        // The floor box ends at -1, so a bottom below that means the character went right through
        // it.
        Assert.True(TestMap.Bottom(c) < -1);
    }

    [Fact]
    public void ACharacterSunkIntoAWallIsPushedOutByThirtyPercentOfTheOverlapEachFrame()
    {
        using var map = new TestMap();
        map.Box(-10, -1, 20, 1);
        map.Box(0.3f, 0, 3, 3);
        var c = map.Character(0, 0);
        // The character is 1 wide and centred on 0, so its right edge at 0.5 is 0.2 inside the
        // wall face at 0.3.
        float overlap = TestMap.Right(c) - 0.3f;
        Assert.Equal(0.2f, overlap, 4);

        for (int i = 0; i < 5; i++)
        {
            // Holds its own sideways speed at 0, so the push out of the wall is what moves it.
            // Each frame leaves 70 percent: 0.2, 0.14, 0.098 and so on.
            c.SetHorizontalForce(0);
            map.Host.Step();
            float next = TestMap.Right(c) - 0.3f;
            Assert.Equal(overlap * 0.7f, next, 4);
            overlap = next;
        }
    }

    [Fact]
    public void HittingACeilingStopsTheRise()
    {
        using var map = new TestMap();
        map.Box(-10, -1, 20, 1);
        map.Box(-10, 2, 20, 1);
        var c = map.Character(0, 0);
        map.Run(3);
        c.Jump();
        bool above = false;
        // Remembered across frames, because the contact is over once the character falls away from
        // the ceiling.
        map.Run(30, () => above |= c.State.IsCollidingAbove);
        Assert.True(above);
        Assert.True(c.GetComponent<BoxCollider2D>().WorldRect.YMax <= 2.0001f);
    }

    [Fact]
    public void StateTextListsEveryFlag()
    {
        var s = new ControllerState2D { IsCollidingRight = true, SlopeAngle = 12.5f, IsMovingUpSlope = true, JustGotGrounded = true };
        Assert.Equal("(Controller: r:True, l:False, a:False, b:False, down-slope:False, up-slope:True, angle:12.5)", s.ToString());
        s.Reset();
        // Reset clears the collision flags and the angle but leaves the up-slope and just-grounded
        // flags as they were.
        Assert.False(s.HasCollisions);
        Assert.True(s.IsMovingUpSlope);
        Assert.True(s.JustGotGrounded);
        Assert.Equal(0f, s.SlopeAngle);
    }
}
