using Vinedash.Engine;
using Vinedash.Game.Actors.Enemies;

namespace Vinedash.Game.Actors;

/// <summary>
/// The templates of what is fired and thrown: the player's fireball with its hit spark, the rock the throwers
/// and bosses throw, the stalactite the sky hunter knocks down and the iron beetle's shockwave. Each is made once
/// per process and handed out through <see cref="SpawnPool"/>.
/// </summary>
public static class ProjectileTemplates
{
    public const int PROJECTILES_LAYER = 11;

    /// <summary>Seconds between the fire form's shots.</summary>
    public const float FireRate = 0.3f;
    public const float FireballSpeed = 10f;
    public const float FireballLifetime = 1.5f;
    /// <summary>Units per frame of a thrown rock (5.4 units a second at 60 frames a second).</summary>
    public const float RockSpeed = 0.09f;
    public const int RockDamage = 10;

    private static readonly object _lock = new();
    private static SpriteLibrary _library;
    private static Template _spark, _fireball, _rock, _stalactite, _shockwave;

    /// <summary>The player's bullet.</summary>
    public static Template Fireball => Current(ref _fireball);

    /// <summary>The burst where a fireball ends.</summary>
    public static Template FireballSpark => Current(ref _spark);

    /// <summary>The thrown projectile of throwers and bosses.</summary>
    public static Template Rock => Current(ref _rock);

    /// <summary>A stalactite knocked loose from a ceiling: it shakes, falls and shatters.</summary>
    public static Template Stalactite => Current(ref _stalactite);

    /// <summary>A wave running along the floor.</summary>
    public static Template Shockwave => Current(ref _shockwave);

    // The templates hold sprites of the sprite library: they are made again when the library is.
    private static Template Current(ref Template slot)
    {
        lock (_lock)
        {
            var library = Sprites.Library;
            if (!ReferenceEquals(library, _library) || _fireball == null)
            {
                _library = library;
                _spark = Spark();
                _fireball = MakeFireball(_spark);
                _rock = MakeRock();
                _stalactite = MakeStalactite(_spark);
                _shockwave = MakeShockwave();
            }
            return slot;
        }
    }

    private static Template MakeFireball(Template spark)
    {
        var spin = TemplateArt.Looping("fireball", "fireball");
        return new Template("Fireball", go =>
        {
            go.Layer = PROJECTILES_LAYER;
            TemplateArt.Dress(go, TemplateArt.Sprite("fireball_0"), TemplateArt.EFFECT_ORDER, spin);
            var box = go.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(0.45f, 0.45f);
            box.IsTrigger = true;
            var bullet = go.AddComponent<SimpleBullet>();
            bullet.Speed = FireballSpeed;
            bullet.Damage = 1;
            bullet.TimeToLive = FireballLifetime;
            bullet.CollisionMask = LayerMask.GetMask("Platforms", "Enemies", "EnemiesShell");
            bullet.DestroyedEffect = spark;
        });
    }

    private static Template Spark()
    {
        var frames = new[] { TemplateArt.Sprite("hit_spark_0"), TemplateArt.Sprite("hit_spark_1"), TemplateArt.Sprite("hit_spark_2") };
        return new Template("FireballSpark", go =>
        {
            TemplateArt.Dress(go, frames[0], TemplateArt.EFFECT_ORDER);
            var effect = go.AddComponent<HitEffect>();
            effect.Frames = frames;
            effect.FramesPerSecond = 20f;
        });
    }

    private static Template MakeRock()
    {
        var spin = TemplateArt.Looping("rock", "rock");
        return new Template("Rock", go =>
        {
            go.Layer = EnemyTemplates.ENEMIES_LAYER;
            go.Tag = "Enemy";
            TemplateArt.Dress(go, TemplateArt.Sprite("rock_0"), TemplateArt.EFFECT_ORDER, spin);
            var box = go.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(0.45f, 0.45f);
            box.IsTrigger = true;
            // The damage comes first: it sees the contact before the mover takes the rock away.
            go.AddComponent<GiveDamageToPlayer>().DamageToGive = RockDamage;
            var mover = go.AddComponent<EnemyBullet>();
            mover._speed = RockSpeed;
            mover._direction = new Vector3(1f, 0f, 0f);
        });
    }

    private static Template MakeStalactite(Template spark)
    {
        return new Template("Stalactite", go =>
        {
            go.Layer = EnemyTemplates.ENEMIES_LAYER;
            go.Tag = "Enemy";
            TemplateArt.Dress(go, TemplateArt.Sprite("stalactite"), TemplateArt.EFFECT_ORDER);
            var box = go.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(0.45f, 0.7f);
            box.Offset = new Vector2(0f, -0.45f);
            box.IsTrigger = true;
            go.AddComponent<GiveDamageToPlayer>().DamageToGive = RockDamage;
            var stalactite = go.AddComponent<Stalactite>();
            stalactite.Length = 0.8f;
            stalactite.ShatterEffect = spark;
        });
    }

    private static Template MakeShockwave()
    {
        var roll = TemplateArt.Looping("shockwave", "shockwave");
        return new Template("Shockwave", go =>
        {
            go.Layer = EnemyTemplates.ENEMIES_LAYER;
            go.Tag = "Enemy";
            TemplateArt.Dress(go, TemplateArt.Sprite("shockwave_0"), TemplateArt.EFFECT_ORDER, roll);
            var box = go.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(0.8f, 0.45f);
            box.Offset = new Vector2(0f, 0.225f);
            box.IsTrigger = true;
            go.AddComponent<GiveDamageToPlayer>().DamageToGive = RockDamage;
            go.AddComponent<Shockwave>().Height = 0.45f;
        });
    }
}
