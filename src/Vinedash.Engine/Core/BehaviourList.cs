/*
 * Holds behaviours in the order they were added and lets the called code add or remove members
 * mid-walk. A removal during a walk only nulls its slot, and the outermost ForEach compacts the
 * list when it ends.
 */
using System.Runtime.CompilerServices;
namespace Vinedash.Engine;

/// <summary>A list of behaviours that tolerates additions and removals while it is being walked.</summary>
internal sealed class BehaviourList
{
    private readonly List<Behaviour> _items = new(64);
    private readonly HashSet<Behaviour> _members = new(ReferenceEqualityComparer.Instance);
    private int _walking;
    private bool _holes;

    public int Count => _members.Count;

    public void Add(Behaviour b)
    {
        // A member removed and re-added during a walk gets a new slot at the end, so that walk can
        // reach it again.
        if (_members.Add(b)) _items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        if (!_members.Remove(b)) return;
        int i = _items.IndexOf(b);
        if (i < 0) return;
        // With A, B, C, if A removed itself at index 0 by RemoveAt, B would slide to 0 and the
        // walk would skip it.
        if (_walking > 0) { _items[i] = null; _holes = true; }
        else _items.RemoveAt(i);
    }

    /// <summary>Calls <paramref name="call"/> for every member, including members added during the walk.</summary>
    public void ForEach(Action<Behaviour> call, bool requireStarted = true)
    {
        _walking++;
        try
        {
            for (int i = 0; i < _items.Count; i++)
            {
                var b = _items[i];
                if (b is null || (requireStarted && !b.Started)) continue;
                try { call(b); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        finally
        {
            if (--_walking == 0 && _holes)
            {
                _items.RemoveAll(static x => x is null);
                _holes = false;
            }
        }
    }

    public void CopyTo(List<Behaviour> output)
    {
        foreach (var b in _items) if (b is not null) output.Add(b);
    }
}
