using Vinedash.Engine;

namespace Vinedash.Game.Actors;

/// <summary>
/// Builds the animator controller of a playable character from its clips ("cat_small_run", "cat_big_idle", ...):
/// layer 0 the normal form, layer 1 the mushroom form, layer 2 the flower form, each with the states idle, run,
/// jump, fall and die, driven by the parameters "Grounded", "Diving", "Speed" and "Die".
/// </summary>
public static class CharacterAnimations
{
    /// <summary>The playable characters, by id.</summary>
    public static readonly string[] Characters = { "Cat", "Dog", "Mouse" };

    private static readonly (string layer, string form)[] Forms = { ("Base Layer", "small"), ("Mushroom", "big"), ("Flower", "fire") };

    /// <summary>Running shows from this fraction of the top speed on.</summary>
    public const float RunThreshold = 0.1f;
    /// <summary>Seconds the jump picture shows before the fall picture.</summary>
    public const float JumpPictureSeconds = 0.45f;

    /// <summary>One controller per character, named by its id.</summary>
    public static List<AnimatorController> BuildAll(SpriteLibrary library)
    {
        var list = new List<AnimatorController>(Characters.Length);
        foreach (var id in Characters) list.Add(Build(library, id));
        return list;
    }

    public static AnimatorController Build(SpriteLibrary library, string characterId)
    {
        var controller = new AnimatorController(characterId);
        controller.AddParameter("Grounded", AnimatorControllerParameterType.Bool);
        controller.AddParameter("Diving", AnimatorControllerParameterType.Bool);
        controller.AddParameter("Speed", AnimatorControllerParameterType.Float);
        controller.AddParameter("Die", AnimatorControllerParameterType.Bool);
        string prefix = characterId.ToLowerInvariant();
        for (int i = 0; i < Forms.Length; i++)
        {
            var layer = i == 0 ? controller.BaseLayer : controller.AddLayer(Forms[i].layer, 0f);
            BuildLayer(layer, library, prefix + "_" + Forms[i].form);
        }
        return controller;
    }

    private static void BuildLayer(AnimatorControllerLayer layer, SpriteLibrary library, string prefix)
    {
        var idle = AddState(layer, library, prefix, "idle");
        var run = AddState(layer, library, prefix, "run");
        var jump = AddState(layer, library, prefix, "jump");
        var fall = AddState(layer, library, prefix, "fall");
        var die = AddState(layer, library, prefix, "die");
        layer.DefaultState = idle;
        jump.FramesPerSecond = jump.Frames.Length / JumpPictureSeconds;
        jump.Loop = false;

        layer.AddAnyStateTransition(die).When("Die", AnimatorConditionMode.If);
        die.AddTransition(idle).When("Die", AnimatorConditionMode.IfNot);

        idle.AddTransition(jump).When("Grounded", AnimatorConditionMode.IfNot);
        run.AddTransition(jump).When("Grounded", AnimatorConditionMode.IfNot);
        idle.AddTransition(run).When("Speed", AnimatorConditionMode.Greater, RunThreshold);
        run.AddTransition(idle).When("Speed", AnimatorConditionMode.Less, RunThreshold);

        jump.AddTransition(idle).When("Grounded", AnimatorConditionMode.If);
        jump.AddTransition(fall).AfterExitTime(1f);
        fall.AddTransition(idle).When("Grounded", AnimatorConditionMode.If);
    }

    private static AnimatorState AddState(AnimatorControllerLayer layer, SpriteLibrary library, string prefix, string name)
    {
        if (library is not null && library.TryGetClip(prefix + "_" + name, out var clip))
            return layer.AddState(name, clip.Frames, clip.FramesPerSecond, clip.Loop);
        var frames = library is null ? Array.Empty<Sprite>() : new[] { library.Get(prefix + "_" + name) };
        return layer.AddState(name, frames, 1f, false);
    }
}
