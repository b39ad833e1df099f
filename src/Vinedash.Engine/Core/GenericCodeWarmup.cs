using System.Runtime.CompilerServices;

namespace Vinedash.Engine;

/// <summary>
/// Compiles, ahead of play, the library collection code the engine runs over its own value types.
/// </summary>
/// <remarks>
/// The ahead-of-time compiled build carries the engine's and the game's own code, but the code of a library generic
/// (a <see cref="List{T}"/>, a <see cref="HashSet{T}"/>) instantiated over one of the engine's structs or over a tuple
/// is not part of it: it is compiled the first time it runs, a tenth of a millisecond to a millisecond per method,
/// which would land in the frames of the first level build (15-30 methods) and of the first sound, the first contact
/// or the first particle burst of a level.
/// <see cref="Run"/> runs each such use once on throwaway instances, so it is compiled on the calling thread
/// (a background thread at start-up). It touches no engine state. The uses were found by listing, with the runtime's
/// compilation log (DOTNET_JitDisasmSummary=1), what is still compiled once a level is ready; an instantiation added
/// later belongs here too. The game's tests play every shipped level in the built game and fail when a frame of play
/// compiles a method (the status line's <c>frameStats.jitMethods</c>); without this warm-up 11-24 methods are
/// compiled in play, 1-4 ms in all, the longest frame rising from about 0.3 ms to 1-2 ms.
/// </remarks>
public static class GenericCodeWarmup
{
    /// <summary>Runs every listed use once. Safe to call from any thread, any number of times.</summary>
    public static void Run()
    {
        // Audio: the one-shots queued in a frame.
        var oneShots = new List<OneShotRequest>(1) { default, default };
        Touch(oneShots);

        // Level build: the collider grid's cells and flat store, collider ids, animator layers and conditions,
        // templates placed at a position, tween sequences, level-ready listeners.
        var cells = new PhysicsWorld.Cell[4];
        cells.AsSpan().Fill(default);
        cells.AsSpan(0, 2).CopyTo(cells.AsSpan(2, 2));
        var entries = new PhysicsWorld.StaticEntry[1];
        Array.Resize(ref entries, 2);
        _ = float.ConvertToIntegerNative<int>(1.5f);
        _ = double.ConvertToIntegerNative<int>(1.5);
        var ids = new Stack<int>(1);
        ids.Push(1);
        ids.Push(2);
        _ = ids.Count;
        ids.Pop();
        _ = Array.Empty<Animator.LayerState>();
        _ = Array.Empty<float>();
        var conditions = new List<AnimatorCondition>();
        for (int i = 0; i < 5; i++) conditions.Add(default);
        Touch(conditions);
        Vector3? at = Vector3.Zero;
        _ = at.Value;
        var timed = new List<(float at, object what)>();
        for (int i = 0; i < 5; i++) timed.Add((i, null));
        foreach (var _ in timed) { }
        Touch(timed);
        Action<int> listeners = null;
        listeners += static _ => { };
        listeners += static _ => { };
        listeners(0);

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
        Touch(new List<ParticleBurst>());
        Touch(new List<ParticleBurst>(1) { default, default });
        var particles = new Particle[1];
        Array.Resize(ref particles, 2);
        _ = Array.Empty<Vector2>();

        // Input: the button changes of a frame.
        Touch(new List<(string button, bool down)>(1) { ("", true), ("", false) });

        // Replays: the recorded input events; a run's button log (kept for its best run), cleared when a level starts.
        var events = new List<(int frame, string button, bool down)>(1) { (0, "", true), (1, "", false) };
        _ = events[1].frame;
        foreach (var _ in events) { }
        events.Clear();

        // Best runs: the ghost's frames and sprite names (added every frame of play), the best clears read once.
        var ghostFrames = new List<(float x, float y, ushort sprite, byte flags)>();
        for (int i = 0; i < 5; i++) ghostFrames.Add((i, i, (ushort)i, 0));
        ghostFrames.Capacity = 8;
        _ = ghostFrames[1].x;
        _ = ghostFrames.Count;
        _ = events.Count;
        foreach (var _ in ghostFrames) { }
        ghostFrames.Clear();
        // (Enumerated here, not through Touch: the use in the game's own code must find this compiled copy.)
        var spriteIndex = new Dictionary<string, ushort>();
        for (int i = 0; i < 5; i++) spriteIndex[i.ToString()] = (ushort)i;
        _ = spriteIndex.TryGetValue("1", out _);
        var bestFrames = new Dictionary<string, int?>();
        for (int i = 0; i < 5; i++) bestFrames[i.ToString()] = i == 0 ? null : i;
        _ = bestFrames.TryGetValue("1", out _);

        // Settings: a number stored as a float node and read back (volumes are read while a level plays).
        _ = System.Text.Json.Nodes.JsonValue.Create(0.5f).TryGetValue(out string _);
        _ = System.Text.Json.Nodes.JsonValue.Create(0.5f).TryGetValue(out float _);

        // Messages: the method cache keyed by type and name, growth included.
        var methods = new System.Collections.Concurrent.ConcurrentDictionary<(Type, string), System.Reflection.MethodInfo>();
        for (int i = 0; i < 256; i++) methods.TryAdd((typeof(object), i.ToString()), null);
        _ = methods.TryGetValue((typeof(object), "0"), out _);
        _ = methods.GetOrAdd((typeof(object), "new"), static _ => null);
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
