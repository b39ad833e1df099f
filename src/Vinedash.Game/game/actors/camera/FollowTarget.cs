using Vinedash.Engine;

namespace Vinedash.Scripts.Objects;

/// <summary>Pulls its object towards <see cref="target"/> at up to 16 units/s (coins flying to the player).</summary>
public class FollowTarget : Behaviour
{
    public const float Speed = 16f;

    public Transform target;

    protected override void Update()
    {
        if (target is null || target.IsDestroyed) return;
        var p = Transform.Position;
        var goal = target.Position;
        Transform.Position = Vector3.MoveTowards(p, goal, Speed * Time.DeltaTime);
    }
}
