using Vinedash.Engine;
using Vinedash.Game.Actors;

namespace Vinedash.Game.Objects;

/// <summary>A fire flower: the player who touches it takes the fire form.</summary>
public class Flower : Behaviour
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var player = other.GetComponent<Player>();
        if (player == null) return;
        player.GetFlower();
        AudioManager.Instance?.PlayHitMushRoom();
        GameObject.SetActive(false);
    }
}
