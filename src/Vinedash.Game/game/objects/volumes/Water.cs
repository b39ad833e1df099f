using Vinedash.Engine;
using Vinedash.Game.Actors;

namespace Vinedash.Game.Objects;

/// <summary>
/// The water of a pool (on the trigger of its volume): a walking enemy that gets into it (walks off the bank, falls
/// in) drowns there, with a splash: it stops, turns belly up and sinks, fading out (<see cref="Drowning"/>). The player swims
/// (the volume's parameters); fliers pass over and through it. Bosses do not drown.
/// </summary>
public sealed class Water : Behaviour, IVolumePart
{
    /// <summary>The splash made where something falls in or jumps out.</summary>
    public Template Splash;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var go = other.GameObject;
        if (go.Layer != Actors.Enemies.EnemyTemplates.ENEMIES_LAYER) return;
        if (go.GetComponent<CharacterController2D>() is not { Enabled: true }) return;
        if (go.GetComponent<Health>() is { isBoss: true }) return;
        if (go.GetComponent<CanTakeDamage>() is null) return;
        SplashAt(go.Transform.Position);
        AudioManager.Instance?.PlaySplash();
        Drown(go);
    }

    // Stops everything the enemy does (walking, hurting, being stomped or shot), turns it belly up and lets it sink,
    // fading, until it is gone.
    private static void Drown(GameObject go)
    {
        foreach (var part in go.GetComponents<Behaviour>())
            if (part.GetType().Assembly != typeof(Behaviour).Assembly) part.Enabled = false;
        var collider = go.GetComponent<Collider2D>();
        if (collider != null) Destroy(collider);
        var animator = go.GetComponent<Animator>();
        if (animator != null && animator.Controller != null && animator.HasParameter(Actors.Enemies.EnemyTemplates.DIE_PARAMETER, AnimatorControllerParameterType.Bool))
            animator.SetBool(Actors.Enemies.EnemyTemplates.DIE_PARAMETER, true);
        go.Transform.EulerAngles = new Vector3(0f, 0f, 180f);
        go.AddComponent<Drowning>();
    }

    /// <summary>A splash at the water line above <paramref name="position"/>.</summary>
    public void SplashAt(Vector3 position)
    {
        if (Splash == null) return;
        var box = GetComponent<BoxCollider2D>();
        float top = box != null ? box.WorldRect.YMax : position.Y;
        Instantiate(Splash, new Vector3(position.X, top, 0f));
    }
}
