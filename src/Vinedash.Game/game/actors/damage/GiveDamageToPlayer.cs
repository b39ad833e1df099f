using Vinedash.Engine;

namespace Vinedash.Game.Actors;

/// <summary>
/// Makes an enemy hurt the player on contact: a shielded player kills the enemy, a powered-up player only loses its
/// form, a normal player is knocked back and takes <see cref="DamageToGive"/>. Needs a trigger collider on the enemy.
/// </summary>
public class GiveDamageToPlayer : Behaviour
{
    public int DamageToGive = 10;

    private Vector2 _lastPosition;
    private Vector2 _velocity;
    private IEnemyWalk _simpleWalk;
    private Animator _animator;

    /// <summary>The enemy's motion with the opposite sign, measured over the last physics step.</summary>
    public Vector2 ReverseVelocity => _velocity;

    protected override void Awake()
    {
        _lastPosition = Transform.Position;
        _simpleWalk = GetComponent<IEnemyWalk>();
        _animator = GetComponent<Animator>();
    }

    protected override void FixedUpdate()
    {
        Vector2 position = Transform.Position;
        float dt = Time.DeltaTime;
        if (dt > 0) _velocity = (_lastPosition - position) / dt;
        _lastPosition = position;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var player = other.GetComponent<Player>();
        if (player is null || !other.CompareTag("Player")) return;

        if (player.hasShield)
        {
            Die();
            return;
        }
        if (player.hidenState) return;
        if (player.currentState != Player.STATE.NORMAL)
        {
            player.RevertToNormal();
            return;
        }

        var controller = player.Controller;
        if (controller is not null)
        {
            var v = controller.Velocity + _velocity;
            controller.SetForce(new Vector2(
                -Mathf.Sign(v.X) * Mathf.Clamp(5 * MathF.Abs(v.X), 10, 20),
                -Mathf.Sign(v.Y) * Mathf.Clamp(2 * MathF.Abs(v.Y), 0, 15)));
        }
        var state = GetComponent<IContactDamageState>();
        if (state is not null && !state.DealsContactDamage) return;
        player.TakeDamage(DamageToGive, GameObject);
    }

    /// <summary>Kills this enemy: it turns over and falls through everything, or plays its death.</summary>
    public void Die()
    {
        // A boss killed at once (a shielded player, a sliding shell) still goes through its hit points' end, so
        // beating it clears the level as beating it by stomps or fireballs does.
        var health = GetComponent<Health>();
        if (health is not null && health.isBoss && health.Enabled)
        {
            if (health.Invulnerable) return; // asleep in its arena: not beaten from outside it
            health.DestroyObject();
            AudioManager.Instance?.PlayCharacterKill();
            return;
        }
        var controller = GetComponent<CharacterController2D>();
        if (controller is not null)
        {
            Transform.EulerAngles = new Vector3(0, 0, 180);
            controller.PlatformMask = LayerMask.GetMask("Nothing");
            var collider = GetComponent<Collider2D>();
            if (collider is not null) collider.Enabled = false;
            controller.AddVerticalForce(15);
        }
        if (_simpleWalk is not null) _simpleWalk.Enabled = false;
        if (_animator is not null && _animator.Controller is not null && _animator.HasParameter("Die", AnimatorControllerParameterType.Bool))
            _animator.SetBool("Die", true);
        else GameObject.SetActive(false);
        GetComponent<IFallDown>()?.StartFall();
        AudioManager.Instance?.PlayCharacterKill();
    }
}
