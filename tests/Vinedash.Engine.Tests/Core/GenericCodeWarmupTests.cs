/*
 * Calls GenericCodeWarmup.Run from four parallel iterations between two frames and checks that the
 * live host still counts its one collider.
 */
using Vinedash.Engine;

namespace Vinedash.Engine.Tests.Core;

public class GenericCodeWarmupTests
{
    [Fact]
    public void RunsOnSeveralThreadsAtOnceWithoutTouchingTheEngine()
    {
        using var host = EngineHost.CreateHeadless();
        _ = new GameObject("box").AddComponent<BoxCollider2D>();
        host.Step();
        Parallel.For(0, 4, _ => GenericCodeWarmup.Run());
        host.Step();
        Assert.Equal(1, Physics2D.ColliderCount);
    }
}
