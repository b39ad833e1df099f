using System.Runtime.CompilerServices;

namespace Vinedash.Engine;

/// <summary>
/// Compiles, ahead of play, the library collection code the engine runs over its own value types.
/// </summary>
/// <remarks>
/// The ahead-of-time compiled build carries the engine's and the game's own code, but the code of a library generic
/// (a <see cref="List{T}"/>, a <see cref="HashSet{T}"/>) instantiated over one of the engine's structs or over a tuple
/// is not part of it: it is compiled the first time it runs, a tenth of a millisecond to a millisecond per method,
/// which would land in the frame of the first sound, the first contact or the first particle burst of a level.
/// <see cref="Run"/> runs each such use once on throwaway instances, so it is compiled on the calling thread
/// (a background thread at start-up). It touches no engine state. The uses were found by listing, with the runtime's
/// compilation log, what is still compiled once a level is ready; an instantiation added later belongs here too.
/// </remarks>
public static class GenericCodeWarmup
{
    /// <summary>Runs every listed use once. Safe to call from any thread, any number of times.</summary>
    public static void Run()
    {
        // Audio: the one-shots queued in a frame.
        var oneShots = new List<OneShotRequest>(1) { default, default };
        Touch(oneShots);

        // Physics: contact keys.
        var keys = new HashSet<long> { 1, 2 };
        keys.Remove(1);
        _ = keys.Contains(2);
        foreach (long _ in keys) { }
        var keyList = new List<long>(1) { 1, 2 };
        foreach (long _ in keyList) { }
        keyList.Clear();

        // Scene objects: delayed destroys.
        var delayed = new List<(SceneObject obj, float time)>(1) { (null, 0f), (null, 1f) };
        _ = delayed[1].time;
        delayed.RemoveAt(1);

        // Particles: bursts and the growing particle store.
        var bursts = new List<ParticleBurst>(1) { default, default };
        Touch(bursts);
        var particles = new Particle[1];
        Array.Resize(ref particles, 2);
        _ = Array.Empty<Vector2>();

        // Replays: the recorded input events.
        var events = new List<(int frame, string button, bool down)>(1) { (0, "", true), (1, "", false) };
        _ = events[1].frame;

        // Messages: the method cache keyed by type and name, growth included.
        var methods = new System.Collections.Concurrent.ConcurrentDictionary<(Type, string), System.Reflection.MethodInfo>();
        for (int i = 0; i < 256; i++) methods.TryAdd((typeof(object), i.ToString()), null);
        _ = methods.TryGetValue((typeof(object), "0"), out _);
        _ = methods.Count;

        PlayerPrefs.WarmUpStore();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Touch<T>(IReadOnlyList<T> list)
    {
        for (int i = 0; i < list.Count; i++) _ = list[i];
        if (list is List<T> concrete)
        {
            foreach (var _ in concrete) { }
            concrete.Clear();
        }
    }
}
