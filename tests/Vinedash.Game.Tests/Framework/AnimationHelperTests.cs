/*
 * Tests the coroutine and animator helpers for moving, bouncing, flickering and waiting on
 * animation states. Each test opens a FrameworkFixture, starts a helper through Runner and
 * advances frames by hand, so durations turn into frame counts at 1/60 s. StartCoroutine runs a
 * routine up to its first yield at once, so the starting call already uses up one frame of the
 * helper's time. The animator tests share the small controller built by CreateAnimator, and some
 * also read the log lines the fixture collected.
 */
using Lodestar;
using Lodestar.Sys;
using Vinedash.Engine;

namespace Vinedash.Game.Tests.Framework;

public class AnimationHelperTests
{
    [Fact]
    public void MoveShorterThanAFrameArrivesInTheFirstFrameAndEnablesTheColliderInTheNext()
    {
        using var fx = new FrameworkFixture();
        fx.Step();
        var go = new GameObject("Coin");
        var collider = go.AddComponent<BoxCollider2D>();
        collider.Enabled = false;
        var routine = Runner.StartCoroutine(CommonMoveObject.MoveObject(go.Transform, Vector3.Zero, new Vector3(0, 2, 0), 0.001f));

        // Checked before any step: 0.001 s is less than one frame of about 0.0167 s, so the whole
        // move is done inside the StartCoroutine call.
        Assert.Equal(new Vector3(0, 2, 0), go.Transform.Position);
        // The collider comes on a frame after arrival, so nothing can touch the object at its end
        // point in the frame it gets there.
        Assert.False(collider.Enabled);
        fx.Step();
        Assert.True(collider.Enabled);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void MoveAndBounceFollowGameTime()
    {
        using var fx = new FrameworkFixture();
        fx.Step();
        var mover = new GameObject("Mover").Transform;
        var bouncer = new GameObject("Bouncer").Transform;
        var start = new Vector3(1, 1, 0);
        var end = new Vector3(1, 3, 0);
        var move = Runner.StartCoroutine(CommonMoveObject.MoveObject(mover, start, end, 0.5f));
        var bounce = Runner.StartCoroutine(CommonMoveObject.BounceObject(bouncer, start, end, 0.5f));

        fx.Step(14); // 15 frames of 1/60 s: half the time
        // 0.25 s of 0.5 s is half the way from y 1 to y 3, hence 2.
        Assert.Equal(2f, mover.Position.Y, 2);
        // Completes 30 frames, the full 0.5 s. Both objects are at the end now, but the bouncer
        // has only finished its outward half.
        fx.Step(15);
        Assert.Equal(end, mover.Position);
        Assert.Equal(end.Y, bouncer.Position.Y, 3);
        fx.Step(2);
        Assert.True(move.IsDone);
        Assert.False(bounce.IsDone);

        // The way back takes another 0.5 s, or 30 frames, two of which have already run, so 40 is
        // enough with some to spare.
        fx.StepUntil(() => bounce.IsDone, 40);
        Assert.Equal(start, bouncer.Position);
    }

    /// <summary>
    /// With a change every 0.1 s, 0.55 s has room for at most three flicker stretches. In the
    /// second case the duration is shorter than one interval, so there is just one.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.55f, 3)]
    [InlineData(0.2f, 0.05f, 1)]
    public void FlickerAlternatesAndEndsOnTheInitialColour(float speed, float duration, int maxFlickerFrames)
    {
        using var fx = new FrameworkFixture();
        fx.Step();
        var renderer = new GameObject("Player").AddComponent<SpriteRenderer>();
        var initial = new Color(0.2f, 0.4f, 0.6f, 1f);
        var flicker = new Color(1f, 1f, 1f, 0.3f);
        renderer.Color = initial;

        var routine = Runner.StartCoroutine(CommonImage.Flicker(renderer, flicker, speed, duration));
        int flickerStretches = 0;
        bool wasFlicker = false;
        // The cap of 200 frames keeps a routine that never ends from hanging the test; the IsDone
        // check below then fails.
        for (int i = 0; i < 200 && !routine.IsDone; i++)
        {
            fx.Step();
            bool isFlicker = renderer.Color == flicker;
            // Counts changes into the flicker colour, not frames, so a stretch lasting several
            // frames adds one.
            if (isFlicker && !wasFlicker) flickerStretches++;
            wasFlicker = isFlicker;
        }

        Assert.True(routine.IsDone);
        Assert.Equal(initial, renderer.Color);
        Assert.InRange(flickerStretches, 1, maxFlickerFrames);
    }

    /// <summary>
    /// Builds a controller with parameters of each type, resting in idle. The enter trigger leads
    /// from any state into a clip of three sprites at 10 per second, which returns to idle after
    /// playing once, 0.3 s later. It has no invisible trigger, and the test of the missing trigger
    /// depends on that.
    /// </summary>
    private static Animator CreateAnimator(out AnimatorController controller)
    {
        controller = new AnimatorController("Panel");
        controller.AddParameter("visible", AnimatorControllerParameterType.Bool);
        controller.AddParameter("jump", AnimatorControllerParameterType.Trigger);
        controller.AddParameter(AnimatorExtension.ENTER, AnimatorControllerParameterType.Trigger);
        controller.AddParameter("speed", AnimatorControllerParameterType.Float);
        controller.AddParameter("count", AnimatorControllerParameterType.Int);
        var layer = controller.BaseLayer;
        var idle = layer.AddState("idle");
        var enter = layer.AddState(AnimatorExtension.ENTER, new Sprite[3], 10f, loop: false);
        layer.DefaultState = idle;
        layer.AddAnyStateTransition(enter).When(AnimatorExtension.ENTER, AnimatorConditionMode.If);
        enter.AddTransition(idle).AfterExitTime(1f);
        var animator = new GameObject("Panel").AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    [Fact]
    public void GuardedSettersOnlyTouchParametersOfTheRightType()
    {
        using var fx = new FrameworkFixture();
        var animator = CreateAnimator(out _);

        CommonAnimator.UpdateAnimatorBool(animator, "visible", true);
        // The name does not exist here, and in the next call it belongs to a trigger. Both must be
        // dropped before they reach the animator, which would log a warning for an unknown name.
        CommonAnimator.UpdateAnimatorBool(animator, "missing", true);
        CommonAnimator.UpdateAnimatorBool(animator, "jump", true);
        CommonAnimator.UpdateAnimatorFloat(animator, "speed", 2.5f);
        CommonAnimator.UpdateAnimatorFloat(animator, "count", 2.5f);
        CommonAnimator.UpdateAnimatorInteger(animator, "count", 3);
        CommonAnimator.SetAnimatorTrigger(animator, "visible");
        CommonAnimator.UpdateAnimatorBool(null, "visible", true);

        Assert.True(animator.GetBool("visible"));
        Assert.False(animator.GetTrigger("jump"));
        Assert.Equal(2.5f, animator.GetFloat("speed"));
        Assert.Equal(3, animator.GetInteger("count"));
        Assert.True(CommonAnimator.HasParameterOfType(animator, "jump", AnimatorControllerParameterType.Trigger));
        Assert.False(CommonAnimator.HasParameterOfType(animator, "jump", AnimatorControllerParameterType.Bool));
        Assert.Empty(fx.Lines(LogLevel.Warning));
        Assert.Empty(fx.Lines(LogLevel.Error));
    }

    [Fact]
    public void AnimEnterWaitsUntilTheEnterStateHasPlayedOut()
    {
        using var fx = new FrameworkFixture();
        var animator = CreateAnimator(out _);
        fx.Step();

        var routine = Runner.StartCoroutine(animator.AnimEnter());
        // Without this flag the test would also pass if the routine ended at once and the animator
        // never left idle.
        bool sawEnter = false;
        for (int i = 0; i < 60 && !routine.IsDone; i++)
        {
            fx.Step();
            sawEnter |= animator.IsInState(AnimatorExtension.ENTER);
        }

        Assert.True(sawEnter);
        Assert.True(routine.IsDone);
        Assert.Equal("idle", animator.GetCurrentStateName());
    }

    [Fact]
    public void AMissingPanelTriggerIsReportedByTheAnimatorAndANullAnimatorIsIgnored()
    {
        using var fx = new FrameworkFixture();
        var animator = CreateAnimator(out _);

        animator.TriggerInvisible();
        ((Animator)null).TriggerInvisible();

        // Unlike the guarded setters, this helper hands the name on to the animator, which warns.
        // Exactly one matching line means the null call added none.
        Assert.Single(fx.Lines(LogLevel.Warning), l => l.Contains("'" + AnimatorExtension.INVISIBLE + "' does not exist"));
    }

    [Fact]
    public void WaitStateFinishEndsWhenTheAnimatorIsGone()
    {
        using var fx = new FrameworkFixture();
        var animator = CreateAnimator(out _);
        // No state has this name, so only the loss of the animator can end the wait.
        var routine = Runner.StartCoroutine(animator.WaitStateFinish("never"));
        fx.Step(2);
        Assert.False(routine.IsDone);

        SceneObject.Destroy(animator.GameObject);
        fx.Step(2);
        Assert.True(routine.IsDone);
    }
}
