using Vinedash.Engine;
using Vinedash.Game.Actors;

namespace Vinedash.Game.Objects;

/// <summary>A coin placed in the level: the player takes it on contact for one coin of the level's count.</summary>
public class Coin : Behaviour
{
    /// <summary>Shown where the coin was taken.</summary>
    public Template Effect;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GetComponent<Player>() == null) return;
        GameManager._gotCoin += 1;
        AudioManager.Instance?.PlayCharacterHitCoin();
        GameObject.SetActive(false);
        if (Effect != null) Effect.Instantiate(Transform.Position, Transform.EulerAngles);
    }
}
