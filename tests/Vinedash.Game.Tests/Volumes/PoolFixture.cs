using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Objects;
using Vinedash.Game.Tests.Actors;

namespace Vinedash.Game.Tests.Volumes;

/// <summary>
/// A level scene with the shipped player and a pool cut into the ground, cells on whole coordinates as a map places
/// them: a left bank whose top is the pool's top (3.5), the pool's columns 10 to 19 four rows deep (top row 3, floor
/// top at -0.5), and a right bank two tiles higher (top at 5.5). The water's cells are merged as the level build merges them.
/// </summary>
internal sealed class PoolFixture : IDisposable
{
    public const int PoolLeft = 10, PoolRight = 19, TopRow = 3, Rows = 4;
    public const float CellTop = TopRow + 0.5f;
    /// <summary>The water line: the top row's volume starts below the air at the top of its picture.</summary>
    public const float WaterLine = CellTop - VolumeTemplates.SurfaceGap;
    public const float RightBankTop = CellTop + 2f;
    public const float PoolFloor = -0.5f;

    public readonly LevelFixture Level;
    public readonly List<GameObject> Cells = new();

    public PoolFixture(Action<TestMap> more = null)
    {
        Level = new LevelFixture(tuning: PlayerTuning.Shipped, buildLevel: map =>
        {
            map.Box(-30.5f, -0.5f, 40, CellTop + 0.5f, "LeftBank");
            map.Box(PoolLeft - 0.5f, -1.5f, PoolRight - PoolLeft + 1, 1, "PoolFloor");
            map.Box(PoolRight + 0.5f, -0.5f, 40, RightBankTop + 0.5f, "RightBank");
            for (int x = PoolLeft; x <= PoolRight; x++)
                for (int row = 0; row < Rows; row++)
                {
                    bool top = row == 0;
                    var template = VolumeTemplates.WaterCell(top ? VolumeTemplates.WATER_SURFACE : VolumeTemplates.WATER, null, top);
                    Cells.Add(template.Instantiate(new Vector3(x, TopRow - row, 0)));
                }
            VolumeCell.Merge(Cells);
            more?.Invoke(map);
        });
        Level.StartGame();
    }

    public Player Player => Level.Player;
    public CharacterController2D Controller => Player.Controller;
    public float Feet => Player.GetComponent<BoxCollider2D>().WorldRect.YMin;
    public bool InWater => Controller.Volume != null && Controller.Volume.GetComponent<Water>() != null;

    /// <summary>Puts the player's feet at (<paramref name="x"/>, <paramref name="feet"/>) at rest.</summary>
    public void PutPlayer(float x, float feet)
    {
        Player.Transform.Position = new Vector3(x, feet + LevelSceneObjects.PlayerColliderSize.Y / 2, 0);
        Controller.SetForce(Vector2.Zero);
    }

    public void Press(string button) => Level.Press(button);
    public void Release(string button) => Level.Release(button);
    public void Frame(int frames = 1) => Level.Run(frames);

    /// <summary>Runs frames until <paramref name="fact"/> holds; fails after <paramref name="maxSeconds"/> of game time.</summary>
    public void Until(Func<bool> fact, float maxSeconds = 10f, string what = "the awaited fact")
    {
        int limit = (int)(maxSeconds * 60);
        for (int i = 0; i < limit && !fact(); i++) Level.Run(1);
        Assert.True(fact(), $"{what} did not happen within {maxSeconds} s");
    }

    public void Dispose() => Level.Dispose();
}
