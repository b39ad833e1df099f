using Vinedash.Engine;

namespace Vinedash.Game.Actors;

/// <summary>The level's start marker: puts the player here and makes this point the first checkpoint.</summary>
public class StartPlayer : Behaviour
{
    protected override void Start()
    {
        // A map rebuilt during play (live reload) places the player and the checkpoint itself.
        if (Vinedash.Game.Levels.LevelLoader.Current is { MapRebuilds: > 0 }) return;
        var position = Transform.Position;
        var player = GameObject.FindWithTag("Player");
        if (player is not null) player.Transform.Position = position;
        if (LevelManager.Instance is not null) LevelManager.Instance.currentCheckPoint = position;
    }
}
