/*
 * Checks the animator through real host steps: which state a layer is in, which sprite reaches the
 * renderer, and how parameters, weights, speed and a new controller change that. Build describes a
 * small player graph and Setup puts it on an object in a fresh headless host, while the JSON test
 * parses a graph of its own. Transitions are judged in Step, so a test sets parameters, steps,
 * then looks. A step is 1/60 s, so at 10 fps one frame lasts 6 steps.
 */
using Vinedash.Engine;

namespace Vinedash.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Must stay above the sprite arrays: static initialisers run in textual order, and Frames
    /// reads this texture while the arrays below are being filled.
    /// </summary>
    private static readonly Texture2D Tex = new(8, 8);
    private static Sprite[] Frames(string name, int n) =>
        Enumerable.Range(0, n).Select(i => new Sprite($"{name}{i}", Tex, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f))).ToArray();

    /// <summary>
    /// Shared by the graph and the assertions, which compare sprites by reference. The lengths
    /// matter to the timing: hurt has 2 frames, 0.2 s at 10 fps.
    /// </summary>
    private static readonly Sprite[] Idle = Frames("idle", 2), Run = Frames("run", 4), Jump = Frames("jump", 3), Hurt = Frames("hurt", 2), Shoot = Frames("shoot", 1);

    /// <summary>
    /// The first state added to a layer is the one it starts in, so idle and none must stay first
    /// in theirs. The defaults of grounded and lives keep a new animator in idle: with grounded
    /// false it would leave for jump, and with lives at 0 for dead.
    /// </summary>
    private static AnimatorController Build()
    {
        var c = new AnimatorController("Player");
        c.AddParameter("speed", AnimatorControllerParameterType.Float);
        c.AddParameter("grounded", AnimatorControllerParameterType.Bool).DefaultBool = true;
        c.AddParameter("hurt", AnimatorControllerParameterType.Trigger);
        c.AddParameter("lives", AnimatorControllerParameterType.Int).DefaultInt = 3;
        var b = c.BaseLayer;
        var idle = b.AddState("idle", Idle, 10, loop: true);
        var run = b.AddState("run", Run, 10, loop: true);
        var jump = b.AddState("jump", Jump, 10, loop: true);
        var hurt = b.AddState("hurt", Hurt, 10, loop: false);
        var dead = b.AddState("dead", Hurt, 10, loop: false);
        idle.AddTransition(run).When("speed", AnimatorConditionMode.Greater, 0.1f);
        run.AddTransition(idle).When("speed", AnimatorConditionMode.Less, 0.1f);
        idle.AddTransition(jump).When("grounded", AnimatorConditionMode.IfNot);
        run.AddTransition(jump).When("grounded", AnimatorConditionMode.IfNot);
        jump.AddTransition(idle).When("grounded", AnimatorConditionMode.If);
        // Dead has no way out, and its condition stays true while lives is 0, unlike the hurt
        // trigger, which is used up by the transition it causes.
        b.AddAnyStateTransition(dead).When("lives", AnimatorConditionMode.Equals, 0);
        b.AddAnyStateTransition(hurt).When("hurt", AnimatorConditionMode.If);
        // Has no parameter condition: the clip has to play through once before hurt gives way to
        // idle.
        hurt.AddTransition(idle).AfterExitTime(1f);
        var top = c.AddLayer("Shoot", 0f);
        // A state without frames, so the upper layer can be at full weight and still leave the
        // sprite to the base layer.
        top.AddState("none");
        top.AddState("shoot", Shoot, 10, loop: true);
        return c;
    }

    private static (EngineHost host, Animator anim, SpriteRenderer sr) Setup()
    {
        var host = EngineHost.CreateHeadless();
        var go = new GameObject("p");
        var sr = go.AddComponent<SpriteRenderer>();
        var anim = go.AddComponent<Animator>();
        // Assigning the controller enters the start states and shows the first sprite at once;
        // tests read both before any step.
        anim.Controller = Build();
        return (host, anim, sr);
    }

    [Fact]
    public void ParametersAreListedTypedAndDefaulted()
    {
        var (host, a, _) = Setup();
        using var _h = host;
        Assert.Equal(new[] { "speed:Float", "grounded:Bool", "hurt:Trigger", "lives:Int" }, a.Parameters.Select(p => $"{p.Name}:{p.Type}"));
        Assert.True(a.HasParameter("lives", AnimatorControllerParameterType.Int));
        Assert.False(a.HasParameter("lives", AnimatorControllerParameterType.Float));
        Assert.False(a.HasParameter("nope"));
        Assert.True(a.GetBool("grounded"));
        Assert.Equal(3, a.GetInteger("lives"));
        a.SetFloat("speed", 2.5f);
        Assert.Equal(2.5f, a.GetFloat("speed"));
        var warnings = new List<string>();
        Debug.MessageLogged += (level, text) => { if (level == LogLevel.Warning) warnings.Add(text); };
        // Three bad writes but two warnings: the repeated write to the unknown name adds none, and
        // the float write of the wrong type adds one. Neither kind throws or changes the stored
        // speed of 2.5.
        a.SetFloat("nope", 1);
        a.SetFloat("nope", 1);
        a.SetInteger("speed", 1);
        Assert.Equal(2.5f, a.GetFloat("speed"));
        Assert.Equal(2, warnings.Count);
    }

    [Fact]
    public void TransitionsFollowConditionsTriggersAnyStateAndExitTime()
    {
        var (host, a, sr) = Setup();
        using var _h = host;
        Assert.Equal("idle", a.GetCurrentStateName(0));
        Assert.Same(Idle[0], sr.Sprite);
        a.SetFloat("speed", 1);
        host.Step();
        Assert.True(a.IsInState("run"));
        Assert.Same(Run[0], sr.Sprite);
        for (int i = 0; i < 6; i++) host.Step(); // 0.1 s per frame at 10 fps: one frame per 6 steps
        Assert.Same(Run[1], sr.Sprite);
        a.SetBool("grounded", false);
        host.Step();
        Assert.Equal("jump", a.GetCurrentStateName());

        // Raised while in jump, which has no transition of its own to hurt, so only the any-state
        // transition can get there.
        a.SetTrigger("hurt");
        host.Step();
        Assert.Equal("hurt", a.GetCurrentStateName());
        Assert.False(a.GetTrigger("hurt")); // consumed
        // Set before hurt ends so that the animator can rest in idle afterwards; with grounded
        // false or speed at 1 it would have a reason to move on to jump or run.
        a.SetBool("grounded", true);
        a.SetFloat("speed", 0);
        for (int i = 0; i < 11; i++) host.Step(); // 0.2 s clip: not yet over
        Assert.Equal("hurt", a.GetCurrentStateName());
        Assert.Same(Hurt[1], sr.Sprite); // non-looping clip holds its last frame
        // The 11 steps above make 0.183 s. These two bring it to 0.217 s, clearly past the 0.2 s
        // clip, so the check does not hang on rounding at exactly 12 steps.
        host.Step(); host.Step();
        Assert.Equal("idle", a.GetCurrentStateName());

        // A trigger taken back before the next step must leave no trace.
        a.SetTrigger("hurt");
        a.ResetTrigger("hurt");
        host.Step();
        Assert.NotEqual("hurt", a.GetCurrentStateName());

        a.SetInteger("lives", 0);
        host.Step();
        Assert.Equal("dead", a.GetCurrentStateName());
        host.Step(); host.Step();
        Assert.Equal("dead", a.GetCurrentStateName()); // any-state does not re-enter itself
        // Time has moved on since dead was entered; a state entered anew on each step would stay
        // at its start.
        Assert.True(a.GetCurrentStateNormalizedTime() > 0);
    }

    [Fact]
    public void WeightedLayerOverridesSpriteOnlyWhenItsStateHasFrames()
    {
        var (host, a, sr) = Setup();
        using var _h = host;
        Assert.Equal(2, a.LayerCount);
        Assert.Equal(1, a.GetLayerIndex("Shoot"));
        a.Play("shoot", 1);
        host.Step();
        Assert.Same(Idle[0], sr.Sprite); // weight 0
        a.SetLayerWeight(1, 1);
        Assert.Equal(1f, a.GetLayerWeight(1));
        host.Step();
        Assert.Same(Shoot[0], sr.Sprite);
        Assert.Equal("shoot", a.GetCurrentStateName(1));
        // Names no layer although none exists only in the upper one, so the state has to be looked
        // up beyond the base layer. Were it not found, Shoot[0] would still be showing.
        a.Play("none");
        host.Step();
        // Three steps have passed, 0.05 s, so idle is still on its first frame of 0.1 s.
        Assert.Same(Idle[0], sr.Sprite); // state without frames leaves the base layer's sprite
        // The base layer's weight is fixed at 1; setting it is ignored.
        a.SetLayerWeight(0, 0);
        Assert.Equal(1f, a.GetLayerWeight(0));
    }

    [Fact]
    public void ControllerSwapRestartsAndSpeedScalesClips()
    {
        var (host, a, sr) = Setup();
        using var _h = host;
        a.SetFloat("speed", 1);
        host.Step();
        var other = new AnimatorController("Coin");
        other.AddParameter("spin", AnimatorControllerParameterType.Bool);
        other.BaseLayer.AddState("spin", Run, 10);
        // The swap takes effect without a step: the new start state is current, and the old
        // parameters and second layer are gone.
        a.Controller = other;
        Assert.Equal("spin", a.GetCurrentStateName());
        Assert.False(a.HasParameter("speed"));
        Assert.Equal(1, a.LayerCount);
        a.Speed = 2;
        for (int i = 0; i < 3; i++) host.Step(); // 3 frames * 1/60 * 2 = 0.1 s
        Assert.Same(Run[1], sr.Sprite);
        // Speed 0 freezes the clip: 30 steps would otherwise carry it five frames further at
        // normal speed.
        a.Speed = 0;
        for (int i = 0; i < 30; i++) host.Step();
        Assert.Same(Run[1], sr.Sprite);
    }

    [Fact]
    public void JsonDescriptionBuildsTheSameGraph()
    {
        using var host = EngineHost.CreateHeadless();
        var sprites = Idle.Concat(Run).ToDictionary(s => s.Name);
        const string json = """
        { "name": "P",
          "parameters": [ { "name": "speed", "type": "float" }, { "name": "hit", "type": "trigger" } ],
          "layers": [ { "default": "idle",
            "states": [ { "name": "idle", "frames": ["idle0", "idle1"], "fps": 10 },
                        { "name": "run", "frames": ["run0", "run1"], "fps": 10 },
                        { "name": "hit", "frames": ["idle0"], "loop": false } ],
            "transitions": [ { "from": "idle", "to": "run", "conditions": [ { "param": "speed", "mode": "greater", "value": 0.5 } ] },
                             { "from": "any", "to": "hit", "conditions": [ { "param": "hit" } ] },
                             { "from": "hit", "to": "idle", "exitTime": 1 } ] } ] }
        """;
        // The lookup returns null for a name it does not know, which the parser has to report
        // itself.
        var c = AnimatorControllerJson.Parse(json, n => sprites.GetValueOrDefault(n));
        var go = new GameObject("p");
        go.AddComponent<SpriteRenderer>();
        var a = go.AddComponent<Animator>();
        a.Controller = c;
        a.SetFloat("speed", 1);
        host.Step();
        Assert.Equal("run", a.GetCurrentStateName());
        a.SetTrigger("hit");
        // Lowered together with the trigger, so that idle, once reached again, does not pass
        // straight on to run, which needs more than 0.5.
        a.SetFloat("speed", 0);
        host.Step();
        Assert.Equal("hit", a.GetCurrentStateName());
        // The one-frame clip gives no fps; 7 steps, about 0.117 s, must be enough to finish it and
        // take the exit-time transition.
        for (int i = 0; i < 7; i++) host.Step();
        Assert.Equal("idle", a.GetCurrentStateName());

        // A frame without a sprite fails the whole parse, and the message names the frame. JSON of
        // the wrong shape, below, gives the same exception type.
        var bad = Assert.Throws<FormatException>(() => AnimatorControllerJson.Parse(json.Replace("\"run1\"", "\"missing\""), n => sprites.GetValueOrDefault(n)));
        Assert.Contains("missing", bad.Message);
        Assert.Throws<FormatException>(() => AnimatorControllerJson.Parse("{ \"layers\": 3 }", _ => null));
    }
}
