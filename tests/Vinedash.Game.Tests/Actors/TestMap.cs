using Vinedash.Engine;
using Vinedash.Game.Actors;

namespace Vinedash.Game.Tests.Actors;

/// <summary>A headless host with a small hand-built level: ground boxes, walls, slopes and characters.</summary>
internal sealed class TestMap : IDisposable
{
    public const int PlatformLayer = 8;
    public const float Dt = 1f / 60f;

    public TestMap(int seed = 1) => Host = EngineHost.CreateHeadless(seed);

    public EngineHost Host { get; }

    /// <summary>A solid box on the platform layer given by its left, bottom, width and height.</summary>
    public GameObject Box(float left, float bottom, float width, float height, string name = "Box")
    {
        var go = new GameObject(name) { Layer = PlatformLayer };
        go.Transform.Position = new Vector3(left + width / 2, bottom + height / 2, 0);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(width, height);
        return go;
    }

    /// <summary>A slope filling the lower right triangle (rising to the right) or lower left triangle of a box.</summary>
    public GameObject Slope(float left, float bottom, float width, float height, bool risesToRight)
    {
        var go = new GameObject("Slope") { Layer = PlatformLayer };
        go.Transform.Position = new Vector3(left + width / 2, bottom + height / 2, 0);
        var s = go.AddComponent<SlopeCollider2D>();
        s.Size = new Vector2(width, height);
        s.RisesToRight = risesToRight;
        return go;
    }

    /// <summary>A 1 x 1 character on the player layer whose collider bottom sits at <paramref name="bottom"/>.</summary>
    public CharacterController2D Character(float x, float bottom, ControllerParameters2D parameters = null, float width = 1, float height = 1)
    {
        var go = new Template("Character", g =>
        {
            g.Layer = 9;
            g.AddComponent<BoxCollider2D>().Size = new Vector2(width, height);
            var c = g.AddComponent<CharacterController2D>();
            c.PlatformMask = LayerMask.GetMask("Platforms");
            if (parameters is not null) c.DefaultParameters = parameters;
        }).Instantiate(new Vector3(x, bottom + height / 2, 0));
        return go.GetComponent<CharacterController2D>();
    }

    /// <summary>Runs frames; <paramref name="beforeFrame"/> runs before each one (as a component's frame call would).</summary>
    public void Run(int frames, Action beforeFrame = null)
    {
        for (int i = 0; i < frames; i++)
        {
            beforeFrame?.Invoke();
            Host.Step();
        }
    }

    public static float Bottom(CharacterController2D c) => c.GetComponent<BoxCollider2D>().WorldRect.YMin;
    public static float Right(CharacterController2D c) => c.GetComponent<BoxCollider2D>().WorldRect.XMax;
    public static float Left(CharacterController2D c) => c.GetComponent<BoxCollider2D>().WorldRect.XMin;

    public void Dispose() => Host.Dispose();
}

/// <summary>Moves its object by a fixed step every frame (a moving platform) and counts the controller messages it receives.</summary>
internal sealed class MovingPlatform : Behaviour
{
    public Vector3 Step;
    public int Enters, Stays, Exits;
    public readonly List<string> Messages = new();

    protected override void Update() => Transform.Translate(Step);

    public void ControllerEnter2D(CharacterController2D c) { Enters++; Messages.Add("enter"); }
    public void ControllerStay2D(CharacterController2D c) { Stays++; }
    public void ControllerExit2D(CharacterController2D c) { Exits++; Messages.Add("exit"); }
}
