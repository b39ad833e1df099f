using Vinedash.Engine;

namespace Vinedash.Game.Actors.Enemies;

/// <summary>
/// Makes its object fall and vanish: once <see cref="Fall"/> is called it moves <see cref="speedFall"/> units a
/// second along its own downward axis (an object turned upside down therefore rises), and it is switched off once
/// its world height is below <see cref="RemoveBelowY"/>. Started by an enemy's death and by
/// <see cref="PlatformGravity"/>.
/// </summary>
public class FallDown : Behaviour, IFallDown
{
    public const float RemoveBelowY = -25f;

    public float speedFall = 8f;
    public bool _isFalled;

    public void Fall() => _isFalled = true;

    void IFallDown.StartFall() => Fall();

    protected override void Update()
    {
        if (!_isFalled) return;
        var down = -Transform.Up;
        float d = speedFall * Time.DeltaTime;
        Transform.Translate(new Vector3(down.X * d, down.Y * d, 0f));
        if (Transform.Position.Y < RemoveBelowY) GameObject.SetActive(false);
    }
}
