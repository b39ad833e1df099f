using Vinedash.Engine;
using Vinedash.Game.Actors.Enemies;

namespace Vinedash.Game.Objects;

/// <summary>
/// A platform that is used up in play (a falling one drops away, a crumbling one breaks) and comes back whole where
/// it stood when the player respawns: a player who dies past one finds the way from the checkpoint as it was.
/// </summary>
public sealed class UsedUpPlatform : Behaviour
{
    private static readonly List<UsedUpPlatform> Placed = new();
    private Vector3 _start;
    private int _layer;

    private bool _placed;

    // Where the level placed it, taken before its first frame (the loader moves it after making it).
    protected override void Start()
    {
        _start = Transform.Position;
        _layer = GameObject.Layer;
        _placed = true;
        Placed.Add(this);
    }

    protected override void OnDestroy() => Placed.Remove(this);

    /// <summary>Puts every used-up platform of the level back as it was placed.</summary>
    public static void RestoreAll()
    {
        foreach (var platform in Placed.ToArray()) platform.Restore();
    }

    private void Restore()
    {
        if (!_placed) return;
        Transform.Position = _start;
        GameObject.Layer = _layer;
        if (GetComponent<FallDown>() is { } fall) fall._isFalled = false;
        GetComponent<StandBlock>()?.Mend();
        GameObject.SetActive(true);
    }
}
