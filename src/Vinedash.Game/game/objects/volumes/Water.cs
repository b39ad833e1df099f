using Vinedash.Engine;
using Vinedash.Game.Actors;

namespace Vinedash.Game.Objects;

/// <summary>
/// The water of a pool (on the trigger of its volume): a walking enemy that gets into it (walks off the bank, falls
/// in) drowns there, with a splash: it dies as a fireball would kill it and sinks out of the level. The player swims
/// (the volume's parameters); fliers pass over and through it. Bosses do not drown.
/// </summary>
public sealed class Water : Behaviour, IVolumePart
{
    /// <summary>The splash made where something falls in or jumps out.</summary>
    public Template Splash;

    private const int DrowningDamage = 1000;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var go = other.GameObject;
        if (go.Layer != Actors.Enemies.EnemyTemplates.ENEMIES_LAYER) return;
        if (go.GetComponent<CharacterController2D>() is not { Enabled: true }) return;
        if (go.GetComponent<Health>() is { isBoss: true }) return;
        if (go.GetComponent<CanTakeDamage>() is not { } victim) return;
        SplashAt(go.Transform.Position);
        AudioManager.Instance?.PlaySplash();
        victim.TakeDamage(DrowningDamage, GameObject);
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
