using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Objects;

namespace Vinedash.Game.Levels;

/// <summary>
/// What a rebuild of the map under a running level carries over from the run. The level's hearts, its coin count and
/// timer, the player's form and the camera are untouched by a rebuild (they do not live in the map); this keeps the
/// rest: coins taken stay taken (a coin of the new map in a cell whose coin was taken is switched off), the checkpoint
/// reached stays while the new map still has its flag (else the new map's start is the checkpoint), and the player
/// keeps its place when that still stands clear, else it goes to the checkpoint. Blocks, bricks, enemies, platforms
/// and other pickups come back as the new map places them.
/// </summary>
public sealed class RebuildCarryOver
{
    /// <summary>How the player was placed by the last rebuild.</summary>
    public enum Placement
    {
        /// <summary>The player stands clear where it was and keeps its place.</summary>
        Kept,
        /// <summary>Its place was filled or lost its footing: it went to the checkpoint.</summary>
        MovedToCheckpoint,
        /// <summary>Not in play (dead, at the gate, no player): left to the level flow, which respawns at the checkpoint.</summary>
        NotInPlay,
    }

    /// <summary>The lowest edge of a map: its lowest row of cells sits at y = -1.</summary>
    public const float MapBottom = -1.5f;
    // Shrinks the player's box before looking for solids in it, so touching the ground or a wall is not overlapping.
    private const float Skin = 0.05f;

    private readonly List<(GameObject Coin, (int X, int Y) Cell)> _coins = new();
    private readonly HashSet<(int X, int Y)> _takenCoins = new();
    private Vector3 _checkpoint;
    private bool _checkpointReached;
    private readonly List<Collider2D> _overlaps = new();

    /// <summary>Notes the coins the build placed (after every build), to know later which of them were taken.</summary>
    public void NoteBuild(LevelLoader loader)
    {
        _coins.Clear();
        foreach (var go in Children(loader))
            if (go.GetComponent<Coin>() != null) _coins.Add((go, CellOf(go.Transform.Position)));
    }

    /// <summary>Before the rebuild: the coins taken so far and the checkpoint reached.</summary>
    public void BeforeRebuild(LevelLoader loader, LevelManager manager)
    {
        foreach (var (coin, cell) in _coins)
            if (!coin || !coin.ActiveSelf) _takenCoins.Add(cell);
        _checkpoint = manager != null ? manager.currentCheckPoint : Vector3.Zero;
        var start = StartOf(loader);
        _checkpointReached = manager != null && (start is not { } s || !Near(s, _checkpoint));
    }

    /// <summary>After a rebuild that built: switches off the coins taken, sets the checkpoint, places the player.</summary>
    public Placement AfterRebuild(LevelLoader loader, LevelManager manager)
    {
        foreach (var go in Children(loader))
            if (go.GetComponent<Coin>() != null && _takenCoins.Contains(CellOf(go.Transform.Position))) go.SetActive(false);
        NoteBuild(loader);
        if (manager == null) return Placement.NotInPlay;

        bool flagStays = false;
        foreach (var go in Children(loader))
            if (go.GetComponent<CheckPoint>() != null && Near(go.Transform.Position, _checkpoint)) flagStays = true;
        if (!(_checkpointReached && flagStays) && StartOf(loader) is { } start) manager.currentCheckPoint = start;

        var player = manager._player;
        if (player == null || player.IsDead || !player.GameObject.ActiveInHierarchy || !player.Enabled) return Placement.NotInPlay;
        if (StandsClear(player)) return Placement.Kept;
        manager.MovePlayerTo(manager.currentCheckPoint);
        return Placement.MovedToCheckpoint;
    }

    /// <summary>True when no solid of the player's platforms is inside the player's box and something solid lies
    /// under it within the map (it stands on it or is above it).</summary>
    public bool StandsClear(Player player)
    {
        var box = player.GetComponent<BoxCollider2D>();
        int mask = player.Controller != null ? player.Controller.PlatformMask : LayerMask.GetMask("Platforms");
        var rect = box != null ? box.WorldRect : new Rect(player.Transform.Position.X - 0.4f, player.Transform.Position.Y - 0.475f, 0.8f, 0.95f);
        var inner = Rect.MinMax(rect.XMin + Skin, rect.YMin + Skin, rect.XMax - Skin, rect.YMax - Skin);

        _overlaps.Clear();
        Physics2D.OverlapBoxNonAlloc(inner.Center, inner.Size, _overlaps, mask);
        foreach (var c in _overlaps)
            if (!c.IsTrigger && c.GameObject != player.GameObject && Fills(c, inner)) return false;

        bool hitTriggers = Physics2D.QueriesHitTriggers;
        try
        {
            Physics2D.QueriesHitTriggers = false;
            float depth = rect.Center.Y - MapBottom;
            if (depth <= 0) return false;
            foreach (float x in new[] { inner.XMin, rect.Center.X, inner.XMax })
                if (Physics2D.Raycast(new Vector2(x, rect.Center.Y), Vector2.Down, depth, mask)) return true;
            return false;
        }
        finally
        {
            Physics2D.QueriesHitTriggers = hitTriggers;
        }
    }

    // A box fills what its bounds overlap; a slope only the part below its surface, tried at points of the box.
    private static bool Fills(Collider2D collider, Rect box)
    {
        if (collider is not SlopeCollider2D) return true;
        for (int i = 0; i <= 2; i++)
            for (int j = 0; j <= 2; j++)
                if (collider.OverlapPoint(new Vector2(box.XMin + box.Width * i / 2, box.YMin + box.Height * j / 2))) return true;
        return false;
    }

    private static Vector3? StartOf(LevelLoader loader)
    {
        foreach (var go in Children(loader))
            if (go.GetComponent<StartPlayer>() != null) return go.Transform.Position;
        return null;
    }

    private static IEnumerable<GameObject> Children(LevelLoader loader)
    {
        var t = loader.Transform;
        for (int i = 0; i < t.ChildCount; i++) yield return t.GetChild(i).GameObject;
    }

    private static (int, int) CellOf(Vector3 p) => ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));

    private static bool Near(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 0.01f && MathF.Abs(a.Y - b.Y) < 0.01f;
}
