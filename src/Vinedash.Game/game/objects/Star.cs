using Vinedash.Engine;
using Vinedash.Game.Actors;

namespace Vinedash.Game.Objects;

/// <summary>A star: the player who touches it gets the shield for a while.</summary>
public class Star : Behaviour
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var player = other.GetComponent<Player>();
        if (player == null) return;
        player.GetShield();
        AudioManager.Instance?.PlayHitMushRoom();
        GameObject.SetActive(false);
    }
}
