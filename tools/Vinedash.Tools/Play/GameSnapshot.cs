using System.Reflection;

namespace Vinedash.Tools.Play;

/// <summary>
/// The state of the game in this process at one frame, taken between frames and put back in place: every object
/// reachable from the static fields of the engine and the game is saved as a shallow copy, and
/// <see cref="Restore"/> writes each copy's fields back into the very object it was taken from and sets the static
/// fields back. The objects keep their identity (hash codes, dictionary keys and reference comparisons stay
/// valid); objects made after the snapshot are simply no longer reachable from the game. Threads, files, locks,
/// native handles and strings are left alone (<see cref="SnapshotType.IsOutside"/>): the game must not be waiting
/// on them across frames that a restore goes back over.
/// </summary>
public sealed class GameSnapshot
{
    private readonly object[] _live;
    private readonly object[] _saved;
    private readonly SnapshotType[] _types;
    private readonly (FieldInfo Field, object Value)[] _statics;

    private GameSnapshot(object[] live, object[] saved, SnapshotType[] types, (FieldInfo, object)[] statics)
    {
        _live = live;
        _saved = saved;
        _types = types;
        _statics = statics;
    }

    /// <summary>Objects saved.</summary>
    public int ObjectCount => _live.Length;

    /// <summary>Objects whose copy this snapshot shares with the one it was taken after (unchanged since).</summary>
    public int SharedCount { get; private init; }

    /// <summary>Saves the game's state now, with <paramref name="extraRoots"/> (state of the caller's own to go with it).</summary>
    public static GameSnapshot Take(params object[] extraRoots) => Take(null, extraRoots);

    /// <summary>Saves the game's state now, sharing with <paramref name="previous"/> (a snapshot of the same game, or
    /// null) the copy of every object that has not changed since: copies are never written to, so one copy serves
    /// both, and a snapshot costs memory only for what changed.</summary>
    public static GameSnapshot Take(GameSnapshot previous, params object[] extraRoots)
    {
        var roots = StaticRoots.Get();
        var statics = new List<(FieldInfo, object)>(roots.Count);
        var walk = Buffers.Walk;
        var seen = Buffers.Seen;
        var live = Buffers.Live;
        var saved = Buffers.Saved;
        var types = Buffers.Types;
        try
        {
            foreach (var f in roots)
            {
                object value = f.GetValue(null);
                if (!f.IsInitOnly) statics.Add((f, value));
                if (value != null) walk.Push(value);
            }
            foreach (var r in extraRoots)
                if (r != null) walk.Push(r);

            bool inOrder = previous != null;
            int shared = 0, cursor = 0;
            while (walk.Count > 0)
            {
                object o = walk.Pop();
                if (o is null or string || !seen.Add(o)) continue;
                var type = SnapshotType.Of(o.GetType());
                if (type.Kind == SnapshotKind.Outside) continue;
                type.Visit?.Invoke(o, walk);
                if (type.Kind != SnapshotKind.Saved) continue;
                // The previous snapshot's copy of this object. The walk meets the objects in the same order as
                // before, except for those made or dropped in between: a cursor follows the previous snapshot, skipping
                // what is gone; an object not found a little ahead is new (or moved far), and is copied.
                object earlier = null;
                if (previous != null)
                {
                    var before = previous._live;
                    int end = Math.Min(before.Length, cursor + LookAhead);
                    for (int i = cursor; i < end; i++)
                    {
                        if (!ReferenceEquals(before[i], o)) continue;
                        if (i != cursor || i != live.Count) inOrder = false;
                        earlier = previous._saved[i];
                        cursor = i + 1;
                        break;
                    }
                    if (earlier == null) inOrder = false;
                }
                live.Add(o);
                if (earlier != null && type.Same != null && type.Same(earlier, o))
                {
                    saved.Add(earlier);
                    shared++;
                }
                else saved.Add(type.Clone(o));
                types.Add(type);
            }
            // The same objects in the same order: the lists of the previous snapshot serve this one too.
            bool same = inOrder && previous._live.Length == live.Count;
            return new GameSnapshot(same ? previous._live : live.ToArray(), saved.ToArray(), same ? previous._types : types.ToArray(), statics.ToArray())
            {
                SharedCount = shared,
            };
        }
        finally
        {
            walk.Clear();
            seen.Clear();
            live.Clear();
            saved.Clear();
            types.Clear();
        }
    }

    // How far ahead in the previous snapshot an object is looked for.
    private const int LookAhead = 64;

    /// <summary>The walk's working lists, kept from one snapshot to the next (one game runs at a time per thread).</summary>
    private static class Buffers
    {
        [ThreadStatic] private static Stack<object> _walk;
        [ThreadStatic] private static HashSet<object> _seen;
        [ThreadStatic] private static List<object> _live, _saved;
        [ThreadStatic] private static List<SnapshotType> _types;

        public static Stack<object> Walk => _walk ??= new Stack<object>(4096);
        public static HashSet<object> Seen => _seen ??= new HashSet<object>(16384, ReferenceEqualityComparer.Instance);
        public static List<object> Live => _live ??= new List<object>(16384);
        public static List<object> Saved => _saved ??= new List<object>(16384);
        public static List<SnapshotType> Types => _types ??= new List<SnapshotType>(16384);
    }

    /// <summary>Puts the game back as it was when the snapshot was taken; a snapshot can be restored any number of times.</summary>
    public void Restore()
    {
        for (int i = 0; i < _live.Length; i++) _types[i].CopyInto(_saved[i], _live[i]);
        foreach (var (field, value) in _statics) field.SetValue(null, value);
    }

    /// <summary>The values of the static events of the engine and the game (the fields behind them), to be put back
    /// with <see cref="RestoreStaticEvents"/>: what subscribed in between is let go.</summary>
    public static (FieldInfo Field, object Value)[] SaveStaticEvents()
        => StaticRoots.Get().Where(f => !f.IsInitOnly && typeof(Delegate).IsAssignableFrom(f.FieldType)).Select(f => (f, f.GetValue(null))).ToArray();

    public static void RestoreStaticEvents((FieldInfo Field, object Value)[] saved)
    {
        foreach (var (field, value) in saved) field.SetValue(null, value);
    }

    /// <summary>The static fields of the engine and the game that hold a play's state.</summary>
    private static class StaticRoots
    {
        private static List<FieldInfo> _fields;

        // Process-wide machinery whose statics a play leaves as they are: the disk worker and its spare files, the
        // log file, the shared web client, caches of reflection data.
        private static readonly HashSet<string> Skipped = new(StringComparer.Ordinal)
        {
            "Vinedash.Engine.DiskFlush", "Vinedash.Engine.SpareFiles", "Vinedash.Engine.Networking.WebRequest",
            "Vinedash.Engine.BehaviourCallbacks", "Vinedash.Engine.MessageDispatcher", "Vinedash.Scripts.Manager.DownloadManager",
        };

        public static List<FieldInfo> Get()
        {
            if (_fields != null) return _fields;
            var fields = new List<FieldInfo>();
            var assemblies = new[] { typeof(Vinedash.Engine.EngineHost).Assembly, typeof(Vinedash.Game.Levels.LevelLoader).Assembly };
            foreach (var asm in assemblies)
                foreach (var t in asm.GetTypes())
                {
                    if (t.ContainsGenericParameters || Skipped.Contains(t.FullName ?? "") || SnapshotType.IsOutside(t)) continue;
                    AddStatics(t, fields);
                }
            // The one generic holder of statics, for every service it is asked for.
            foreach (var service in new[]
                     {
                         typeof(Lodestar.GameData), typeof(Lodestar.Event.IGameEventManager), typeof(Vinedash.Scripts.Manager.AdsManager),
                         typeof(Lodestar.Bootstrap),
                     })
                AddStatics(typeof(Lodestar.Locator<>).MakeGenericType(service), fields);
            return _fields = fields;
        }

        private static void AddStatics(Type t, List<FieldInfo> fields)
        {
            foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsLiteral && !f.FieldType.IsPointer && SnapshotType.HoldsReferences(f.FieldType) | !f.IsInitOnly)
                    fields.Add(f);
        }
    }
}
