using Vinedash.Engine;

namespace Vinedash.Game.UI;

/// <summary>Turns an object slowly about its forward axis (a shine behind a prize, a spinning badge).</summary>
public class RotateUI : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float speed = 10f;

    protected override void Update() => Transform.Rotate(new Vector3(0, 0, speed * Time.DeltaTime));
}
