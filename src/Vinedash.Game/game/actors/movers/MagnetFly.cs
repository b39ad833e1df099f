using Vinedash.Engine;

namespace Vinedash.Game.Actors.Enemies;

/// <summary>
/// A flier drawn to the player: within <see cref="MinDist"/> of the player it flies straight at it at up to
/// <see cref="MoveSpeed"/> units a second (through walls: it sets its position), and it halts while the player is
/// within <see cref="checkDistance"/> right in front of it. It turns to face the player; its look faces left at a
/// positive horizontal scale.
/// </summary>
public class MagnetFly : Behaviour, IEnemyWalk
{
    public float MoveSpeed = 3f;
    public float MinDist = 7f;
    public float checkDistance = 0.6f;
    /// <summary>The template's <see cref="MoveSpeed"/>, kept on start.</summary>
    public float MaxSpeed;
    public Transform player;

    private Vector2 _direction;
    private readonly Vector2 _directionLeft = new(-1f, 0f);
    private readonly Vector2 _directionRight = new(1f, 0f);

    private static int _playerMask = -1;
    private static int PlayerMask => _playerMask >= 0 ? _playerMask : _playerMask = LayerMask.GetMask("Player");

    protected override void Start()
    {
        MaxSpeed = MoveSpeed;
        player = GameObject.FindWithTag("Player")?.Transform;
    }

    protected override void FixedUpdate()
    {
        if (player == null) player = GameObject.FindWithTag("Player")?.Transform;
        _direction = Transform.LocalScale.X >= 0 ? _directionLeft : _directionRight;
        var p = Transform.Position;
        if (player != null)
        {
            var target = player.Position;
            if (Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(target.X, target.Y)) <= MinDist)
            {
                var next = Vector2.MoveTowards(new Vector2(p.X, p.Y), new Vector2(target.X, target.Y), MoveSpeed * Time.DeltaTime);
                Transform.Position = new Vector3(next.X, next.Y, 0f);
            }
        }
        CheckHit();
        Flip();
    }

    private void CheckHit()
    {
        var p = Transform.Position;
        MoveSpeed = Physics2D.Raycast(new Vector2(p.X, p.Y), _direction, checkDistance, PlayerMask) ? 0f : MaxSpeed;
    }

    private void Flip()
    {
        if (player == null) return;
        var s = Transform.LocalScale;
        float x = Transform.Position.X < player.Position.X ? -MathF.Abs(s.X) : MathF.Abs(s.X);
        if (x != s.X) Transform.LocalScale = new Vector3(x, s.Y, s.Z);
    }
}
