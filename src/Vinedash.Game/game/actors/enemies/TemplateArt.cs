using Vinedash.Engine;

namespace Vinedash.Game.Actors.Enemies;

/// <summary>
/// Sprites and animator controllers for the object templates of enemies, blocks and items, taken from the shared
/// sprite library by name. A name the library lacks gives null (the template then shows nothing for it).
/// </summary>
public static class TemplateArt
{
    public const int ACTOR_ORDER = 6;
    public const int ITEM_ORDER = 5;
    public const int BLOCK_ORDER = 1;
    public const int EFFECT_ORDER = 8;

    public static Sprite Sprite(string name) => name != null && Sprites.Library.TryGet(name, out var s) ? s : null;

    public static SpriteAnimationClip Clip(string name) => name != null && Sprites.Library.TryGetClip(name, out var c) ? c : null;

    /// <summary>The sprite named <paramref name="name"/> followed by _0, _1, ... as long as the library has them.</summary>
    public static Sprite[] Frames(string prefix)
    {
        var list = new List<Sprite>();
        for (int i = 0; ; i++)
        {
            var s = Sprite(prefix + "_" + i);
            if (s == null) break;
            list.Add(s);
        }
        return list.ToArray();
    }

    /// <summary>Adds a state playing the clip (or showing the single sprite of that name when there is no clip).</summary>
    public static AnimatorState AddClipState(AnimatorControllerLayer layer, string stateName, string clipName)
    {
        var clip = Clip(clipName);
        if (clip != null) return layer.AddState(stateName, clip.Frames, clip.FramesPerSecond, clip.Loop);
        var sprite = Sprite(clipName);
        return layer.AddState(stateName, sprite != null ? new[] { sprite } : Array.Empty<Sprite>(), 1f, loop: false);
    }

    /// <summary>A one-state controller looping a clip.</summary>
    public static AnimatorController Looping(string name, string clipName)
    {
        var controller = new AnimatorController(name);
        AddClipState(controller.BaseLayer, clipName, clipName);
        return controller;
    }

    /// <summary>A sprite renderer showing <paramref name="sprite"/>, and an animator when a controller is given.</summary>
    public static SpriteRenderer Dress(GameObject go, Sprite sprite, int order, AnimatorController controller = null, bool flipX = false)
    {
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        renderer.FlipX = flipX;
        if (controller != null) go.AddComponent<Animator>().Controller = controller;
        return renderer;
    }
}
