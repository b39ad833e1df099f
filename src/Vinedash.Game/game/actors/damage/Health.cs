using System.Collections;
using Vinedash.Engine;

namespace Vinedash.Game.Actors;

/// <summary>Hit points of an enemy or a boss, taken by the player's bullets and stomps.</summary>
public class Health : Behaviour, CanTakeDamage
{
    public int InitialHealth = 1;
    /// <summary>Killing this enemy clears the level.</summary>
    public bool isBoss;
    /// <summary>Hits do nothing while set (a boss asleep in its arena waits for the fight).</summary>
    public bool Invulnerable;
    /// <summary>Hits do nothing while set, though the boss is awake: its guard is up (closed armour, out of reach)
    /// until its fight opens a weak moment. A stomp still bounces off it, and a shielded player still beats it.</summary>
    public bool Guarded;
    /// <summary>Seconds after a hit in which further hits do nothing (0: every hit counts).</summary>
    public float HitCooldown;

    private float _vulnerableAt = float.NegativeInfinity;

    private Color _initialColor = Color.White;
    private Animator _animator;

    public int CurrentHealth { get; set; }

    protected override void Start()
    {
        CurrentHealth = InitialHealth;
        var renderer = GetComponent<SpriteRenderer>();
        if (renderer is not null) _initialColor = Actors.Flicker.MaterialOf(renderer).Color;
        _animator = GetComponent<Animator>();
    }

    /// <summary>
    /// Enabling the component again refills the hit points.
    /// </summary>
    protected override void OnEnable() => CurrentHealth = InitialHealth;

    public virtual void TakeDamage(int damage, GameObject instigator)
    {
        if (Invulnerable || Guarded || Time.CurrentTime < _vulnerableAt) return;
        if (HitCooldown > 0f) _vulnerableAt = Time.CurrentTime + HitCooldown - Time.WaitTolerance;
        CurrentHealth -= damage;
        if (isBoss) AudioManager.Instance?.PlayBossHit();
        if (CurrentHealth <= 0) DestroyObject();
        else if (GameObject.ActiveInHierarchy) StartCoroutine(Flicker(_initialColor, Actors.Flicker.HitColor, 0.02f));
    }

    public virtual IEnumerator Flicker(Color initialColor, Color flickerColor, float flickerSpeed)
    {
        var renderer = GetComponent<SpriteRenderer>();
        // A boss from BossTemplates has its sprite on a child, so here each child sprite blinks
        // through its own routine.
        if (renderer is null)
        {
            foreach (var r in GetComponentsInChildren<SpriteRenderer>())
                StartCoroutine(Actors.Flicker.Routine(r, flickerColor, 0.1f, 0.5f));
            Actors.Flicker.IgnorePlayerEnemyContacts(false);
            yield break;
        }
        yield return Actors.Flicker.HitBlink(Actors.Flicker.MaterialOf(renderer), initialColor, flickerColor, flickerSpeed);
        Actors.Flicker.IgnorePlayerEnemyContacts(false);
    }

    public virtual void DestroyObject()
    {
        foreach (var b in GetComponents<Behaviour>())
        {
            // Health is itself a game behaviour and goes off here too; GiveDamageToPlayer.Die
            // tests that flag before killing a boss.
            if (b.GetType().Assembly == typeof(Behaviour).Assembly) continue; // engine parts (renderer, animator, colliders) stay
            if (b.GetType().Name == "FallDown") continue;
            b.Enabled = false;
        }
        if (Transform.Find("Net") is not null && Transform.ChildCount > 0) Transform.GetChild(0).GameObject.SetActive(false);
        var collider = GetComponent<Collider2D>();
        if (collider is not null) Destroy(collider);
        if (_animator is not null && _animator.Controller is not null && _animator.HasParameter("Die", AnimatorControllerParameterType.Bool))
            _animator.SetBool("Die", true);
        // Without a fall, the object is switched off two seconds later.
        var fall = GetComponent<IFallDown>();
        if (fall is not null) fall.StartFall();
        else if (GameObject.ActiveInHierarchy) StartCoroutine(DeactivateLater(2f));
        if (isBoss) GameManager._UIManager?.LevelClear();
    }

    private IEnumerator DeactivateLater(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        GameObject.SetActive(false);
    }
}
