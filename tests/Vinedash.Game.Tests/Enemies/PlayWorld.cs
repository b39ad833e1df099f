using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Actors.Enemies;
using Vinedash.Game.Objects;

namespace Vinedash.Game.Tests.Enemies;

/// <summary>
/// A headless host with hand-built ground, a real player and the game's enemy and object templates, for tests of
/// stomps, shells, blocks and pickups. Ground tops sit on whole numbers; templates are placed like map cells.
/// </summary>
internal sealed class PlayWorld : IDisposable
{
    public const int PlatformLayer = 8;
    private readonly bool _console = Debug.ConsoleEnabled;

    public PlayWorld(int seed = 3)
    {
        Debug.ConsoleEnabled = false;
        Host = EngineHost.CreateHeadless(seed);
        GameManager._gotCoin = 0;
        Physics2D.IgnoreLayerCollision(9, 12, false);
        Physics2D.IgnoreLayerCollision(9, 13, false);
        Kit = ObjectTemplates.MakeKit(1);
    }

    public EngineHost Host { get; }
    public ObjectTemplates.Kit Kit { get; }
    public Player Player { get; private set; }
    public CharacterController2D PlayerController => Player.Controller;

    /// <summary>A solid box on "Platforms" by left, bottom, width and height.</summary>
    public GameObject Ground(float left, float bottom, float width, float height = 1)
    {
        var go = new GameObject("Ground") { Layer = PlatformLayer };
        go.Transform.Position = new Vector3(left + width / 2, bottom + height / 2, 0);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(width, height);
        return go;
    }

    /// <summary>The player, mortal, standing with its feet at (<paramref name="x"/>, <paramref name="bottom"/>).</summary>
    public Player AddPlayer(float x, float bottom)
    {
        var size = LevelSceneObjects.PlayerColliderSize;
        var go = new Template("Player", g =>
        {
            g.Tag = "Player";
            g.Layer = LayerMask.NameToLayer("Player");
            g.AddComponent<BoxCollider2D>().Size = size;
            g.AddComponent<CharacterController2D>().PlatformMask = LayerMask.GetMask("Platforms");
            var look = new GameObject("Look");
            look.Transform.SetParent(g.Transform, false);
            look.AddComponent<SpriteRenderer>();
            g.AddComponent<Player>().lstCharacter = new List<AnimatorController> { new(PlayerRecord.Current.currentCharacter ?? "cat") };
        }).Instantiate(new Vector3(x, bottom + size.Y / 2, 0));
        Player = go.GetComponent<Player>();
        Player.IsImmortal = false;
        return Player;
    }

    /// <summary>Puts the player's feet at (<paramref name="x"/>, <paramref name="bottom"/>) with the given velocity.</summary>
    public void PlacePlayer(float x, float bottom, Vector2 velocity = default)
    {
        Player.Transform.Position = new Vector3(x, bottom + LevelSceneObjects.PlayerColliderSize.Y / 2, 0);
        PlayerController.SetForce(velocity);
    }

    public float PlayerBottom => Player.GetComponent<BoxCollider2D>().WorldRect.YMin;

    /// <summary>A copy of a template at the middle of map cell (<paramref name="column"/>, <paramref name="row"/>) counted from the ground up.
    /// Walkers walk at once (they do not wait for the player to come into view).</summary>
    public GameObject Place(Template template, int column, int row)
    {
        var go = template.Instantiate(new Vector3(column, row + 0.5f, 0));
        var walk = go.GetComponent<SimpleWalk>();
        if (walk != null) walk.waitingPlayer = false;
        return go;
    }

    public T Enemy<T>(Template template, int column, int row) where T : class => Place(template, column, row).GetComponent<T>();

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step();
    }

    public void Seconds(float seconds) => Step((int)MathF.Ceiling(seconds * 60f));

    public void StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) Host.Step();
        Assert.True(condition(), $"condition not met within {maxFrames} frames");
    }

    public static bool IsDead(GameObject enemy)
    {
        var c = enemy.GetComponent<Collider2D>();
        return !enemy.ActiveInHierarchy || c == null || !c.Enabled;
    }

    public void Dispose()
    {
        Physics2D.IgnoreLayerCollision(9, 12, false);
        Physics2D.IgnoreLayerCollision(9, 13, false);
        Host.Dispose();
        GameManager._gotCoin = 0;
        Debug.ConsoleEnabled = _console;
    }
}
