using Vinedash.Engine;
using Vinedash.Game.Levels;

namespace Vinedash.Game.Actors.Enemies;

/// <summary>
/// Places the boss of the level being played where the spawner stands: level 10 gets <see cref="boss1"/>, 20
/// <see cref="boss2"/>, 30 <see cref="boss3"/>, 40 <see cref="boss4"/> and every other level <see cref="boss5"/>.
/// A boss whose <see cref="Health"/> is a boss clears the level when it is destroyed. The boss becomes the level's
/// <see cref="LevelBoss"/>; a spawner standing in a <see cref="BossArena"/> hands it to the arena, which keeps it
/// asleep until the arena closes, else its fight is on at once.
/// </summary>
public class BossGenerate : Behaviour
{
    public Template boss1, boss2, boss3, boss4, boss5;

    /// <summary>The boss made by this spawner, once started.</summary>
    public GameObject Boss { get; private set; }

    /// <summary>The arena the spawner stands in, or null.</summary>
    public BossArena Arena { get; private set; }

    protected override void Start() => Spawn();

    /// <summary>Makes the boss (again, after a lost fight: a fresh boss at the spawner with all its hit points).</summary>
    public GameObject Spawn()
    {
        var loader = LevelLoader.Current;
        int level = loader != null ? loader.currentLevel : 0;
        var template = BossFor(level);
        if (template == null)
        {
            Debug.LogWarning($"BossGenerate: no boss template for level {level}");
            return null;
        }
        if (Boss != null && !Boss.IsDestroyed) Destroy(Boss);
        Boss = template.Instantiate(Transform.Position, Transform.EulerAngles);
        Arena ??= BossArena.Around(Transform.Position);
        LevelBoss.Register(Boss.GetComponent<Health>(), engaged: Arena == null);
        Arena?.Adopt(this, Boss);
        return Boss;
    }

    /// <summary>The boss template of <paramref name="level"/>.</summary>
    public Template BossFor(int level) => BossNumberFor(level) switch
    {
        1 => boss1,
        2 => boss2,
        3 => boss3,
        4 => boss4,
        _ => boss5,
    };

    /// <summary>Which boss (1 to 5) a level gets.</summary>
    public static int BossNumberFor(int level) => level switch
    {
        10 => 1,
        20 => 2,
        30 => 3,
        40 => 4,
        _ => 5,
    };
}
