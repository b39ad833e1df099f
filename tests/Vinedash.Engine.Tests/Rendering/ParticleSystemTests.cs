/*
 * Checks particle emission, motion and repeatability by advancing a headless host in 1/60 s steps,
 * or one system directly with Simulate. Make builds each system through a template, so the
 * component under test belongs to an instance placed at (2, 3, 0), and the expected positions
 * start from there. The host must exist before Make is called and stay undisposed while the system
 * is used.
 */
using Vinedash.Engine;

namespace Vinedash.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private static ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var t = new Template("fx", go => setup(go.AddComponent<ParticleSystem>()));
        return t.Instantiate(new Vector3(2, 3, 0)).GetComponent<ParticleSystem>();
    }

    [Fact]
    public void EmitsAtItsRateAndBurstsThenDiesOutAfterStop()
    {
        using var host = EngineHost.CreateHeadless();
        var ps = Make(p => { p.EmissionRate = 30; p.MinLifetime = p.MaxLifetime = 0.5f; p.Bursts.Add(new ParticleBurst(0, 5)); p.RandomSeed = 3; });
        Assert.True(ps.IsPlaying);
        Assert.Contains(ps, host.Particles.Systems);
        for (int i = 0; i < 6; i++) host.Step(); // 0.1 s: 3 from the rate + the burst
        Assert.Equal(8, ps.ParticleCount);
        for (int i = 0; i < 60; i++) host.Step();
        // After 66 frames (1.1 s) the first burst has expired: 30 x 0.5 = 15 from the rate and 5
        // from the second burst give 20, with one either way for rounding at the frame edges.
        Assert.InRange(ps.ParticleCount, 19, 21); // rate x lifetime, plus the burst that restarted the cycle at 1 s
        ps.Stop();
        Assert.True(ps.IsAlive);
        // 31 frames are just over the 0.5 s lifetime, so even a particle born right before Stop
        // has expired.
        for (int i = 0; i < 31; i++) host.Step();
        Assert.False(ps.IsAlive);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void ParticlesMoveUnderGravityAndBlendColourAndSizeOverLife()
    {
        using var host = EngineHost.CreateHeadless();
        var ps = Make(p =>
        {
            p.PlayOnAwake = false;
            p.MinSpeed = p.MaxSpeed = 2;
            p.Angle = 0; p.Spread = 0;
            p.Gravity = new Vector2(0, -10);
            p.MinLifetime = p.MaxLifetime = 1;
            p.StartColor = new Color(1, 0, 0, 1); p.EndColor = new Color(0, 0, 1, 0);
            p.StartSize = 1; p.EndSize = 0;
        });
        ps.Emit(1);
        ps.Simulate(0.5f);
        var q = ps.Particles[0];
        Assert.Equal(3f, q.Position.X, 3);      // 2 + 2 * 0.5
        Assert.Equal(0.5f, q.Color.A, 3);
        Assert.Equal(0.5f, q.Size, 3);
        Assert.True(q.Position.Y < 3);
        // Gravity alone gives the vertical speed, -10 x 0.5 = -5, because angle 0 sends the
        // particle along x.
        Assert.Equal(-5f, q.Velocity.Y, 3);
        // The age becomes 1.1 s, past the lifetime of 1 s.
        ps.Simulate(0.6f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void SameSeedGivesTheSameParticlesAndNonLoopingCycleEnds()
    {
        Vector2[] Run()
        {
            using var host = EngineHost.CreateHeadless(seed: 5);
            var ps = Make(p => { p.EmissionRate = 50; p.Spread = 360; p.MinSpeed = 0.5f; p.MaxSpeed = 3; p.Loop = false; p.Duration = 0.2f; });
            for (int i = 0; i < 20; i++) host.Step();
            Assert.False(ps.IsPlaying);
            return ps.Particles.ToArray().Select(x => x.Position).ToArray();
        }
        var a = Run();
        // The cycle emits for 0.2 s at 50 per second, which makes 10; the 20 frames (0.33 s) run
        // past its end.
        Assert.Equal(10, a.Length);
        Assert.Equal(a, Run());
    }
}
