namespace Engine;

/// <summary>One per-frame call of a component (FixedUpdate, Update or LateUpdate).</summary>
internal interface IPhaseCall
{
    void Call(Component c);
}

internal struct FixedUpdateCall : IPhaseCall { public readonly void Call(Component c) => c.FixedUpdate(); }
internal struct UpdateCall : IPhaseCall { public readonly void Call(Component c) => c.Update(); }
internal struct LateUpdateCall : IPhaseCall { public readonly void Call(Component c) => c.LateUpdate(); }

/// <summary>
/// The components one phase calls: started, enabled, live and on active objects, in the order they
/// were added to the world. The world keeps it up to date on every change, so the walk is a plain
/// loop. A removal leaves a hole that is closed before the next walk; an entry that comes back while
/// its hole is still there takes it again, so its place in the order and in a running walk stays
/// what it was.
/// </summary>
internal sealed class DispatchList
{
    private Component?[] _items = new Component?[64];
    // add order of each entry; holes keep theirs, so the array stays sorted for the binary search
    private long[] _seqs = new long[64];
    private int _count;
    private int _holes;
    // the running walk: an insertion moves its position and end
    private bool _walking;
    private int _cursor;
    private int _end;
    private bool _shifted;
    private Component? _removedAtCursor;

    private int IndexOf(long seq)
    {
        if (_count == 0) return -1;
        if (_seqs[_count - 1] == seq) return _count - 1;
        return Array.BinarySearch(_seqs, 0, _count, seq);
    }

    public void Add(Component c)
    {
        long seq = c._addSeq;
        if (_count == 0 || _seqs[_count - 1] < seq)
        {
            InsertAt(_count, c, seq);
            return;
        }
        int i = IndexOf(seq);
        if (i >= 0)
        {
            if (_items[i] is null) { _items[i] = c; _holes--; }
            return;
        }
        if (_holes > 0 && !_walking)
        {
            Compact();
            i = IndexOf(seq);
        }
        InsertAt(~i, c, seq);
    }

    public void Remove(Component c)
    {
        int i = IndexOf(c._addSeq);
        if (i < 0 || !ReferenceEquals(_items[i], c)) return;
        _items[i] = null;
        _holes++;
        if (_walking && i == _cursor) _removedAtCursor = c;
    }

    private void InsertAt(int i, Component c, long seq)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _seqs, _count * 2);
        }
        if (i < _count)
        {
            Array.Copy(_items, i, _items, i + 1, _count - i);
            Array.Copy(_seqs, i, _seqs, i + 1, _count - i);
        }
        _items[i] = c;
        _seqs[i] = seq;
        _count++;
        if (!_walking) return;
        _shifted = true;
        // only started components come in, and those joined the world before the walk began: one
        // that comes back ahead of the walk is called in it, as if it had never left; one behind it
        // is not called again
        if (i <= _cursor) _cursor++;
        _end++;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c is null) continue;
            _items[w] = c;
            _seqs[w] = _seqs[r];
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    /// <summary>
    /// Calls every entry once. Entries removed during the walk are skipped; components that join
    /// the world during it wait for the next walk. A failing call is logged and the walk goes on.
    /// </summary>
    public void Walk<TCall>() where TCall : struct, IPhaseCall
    {
        if (_walking) return; // a frame stepped from inside a per-frame call does not walk again
        if (_holes > 0) Compact();
        if (_count == 0) return;
        _walking = true;
        _end = _count;
        _cursor = 0;
        _shifted = false;
        try
        {
            // one guarded region round the loop (a failure resumes after the failing entry), so the
            // loop itself keeps its variables in registers
            while (true)
            {
                try
                {
                    WalkFrom<TCall>();
                    break;
                }
                catch (Exception e)
                {
                    // the failing entry may have taken itself out before it threw
                    var c = _items[_cursor] ?? _removedAtCursor;
                    if (c is not null) World.ReportFailure(c, e);
                    _removedAtCursor = null;
                    _shifted = false;
                    _cursor++;
                }
            }
        }
        finally
        {
            _walking = false;
            _removedAtCursor = null;
        }
    }

    private void WalkFrom<TCall>() where TCall : struct, IPhaseCall
    {
        var items = _items;
        int end = _end;
        for (int i = _cursor; i < end; i++)
        {
            var c = items[i];
            if (c is null) continue;
            _cursor = i;
            default(TCall).Call(c);
            if (_shifted)
            {
                // an insertion moved the entries: go on after the current one in its new place
                _shifted = false;
                items = _items;
                i = _cursor;
                end = _end;
            }
        }
    }
}
