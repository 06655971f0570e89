namespace HeavyYard.Runtime.Core;

/// <summary>Where a component stands in the world's hook lists.</summary>
internal enum HookSlot : byte
{
    None,   // not in the lists
    Live,   // in the lists, and its hooks run
    Stale,  // still in the lists until the next compaction, skipped
}

/// <summary>
/// The per-frame hook lists and the start list hold only what runs: components on active objects,
/// enabled, and (for the hooks) started. A level kept inactive in the scene, or a disabled
/// component, costs nothing a frame. The lists keep creation order, so hooks run as they would if
/// every component were in them and the inactive ones skipped.
/// </summary>
public sealed partial class World
{
    private readonly List<Component> _fixed = new();
    private readonly List<Component> _frame = new();
    private readonly List<Component> _late = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startsLater = new();
    private readonly List<Component> _dropped = new();
    private bool _hooksStale, _startsUnsorted, _runningStarts;
    private int _startPos;

    // The hook list being run, and where: a component enabled meanwhile keeps its place in order.
    private List<Component>? _runList;
    private int _runPos, _runEnd;

    // Components that have each hook, alive or not yet on: the lists get room for all of them as they
    // are made, so one that comes on in the middle of play (an object shown late) grows no list.
    private int _withFixed, _withFrame, _withLate;

    private void MakeHookRoom(Component c)
    {
        Room(_pendingStart, _all.Count + 1);
        if ((c.hooks & HookMask.FixedStep) != 0) Room(_fixed, ++_withFixed);
        if ((c.hooks & HookMask.Frame) != 0) Room(_frame, ++_withFrame);
        if ((c.hooks & HookMask.LateFrame) != 0) Room(_late, ++_withLate);
    }

    private static void Room(List<Component> list, int count)
    {
        if (list.Capacity < count) list.Capacity = Math.Max(count, 2 * list.Capacity);
    }

    /// <summary>The counts again once destroyed components have left.</summary>
    private void CountHooks()
    {
        _withFixed = _withFrame = _withLate = 0;
        for (int i = 0; i < _all.Count; i++)
        {
            var h = _all[i].hooks;
            if ((h & HookMask.FixedStep) != 0) _withFixed++;
            if ((h & HookMask.Frame) != 0) _withFrame++;
            if ((h & HookMask.LateFrame) != 0) _withLate++;
        }
    }

    /// <summary>Queued when it comes on (created, active, enabled) and has not started yet.</summary>
    private void QueueStart(Component c)
    {
        if (c.startQueued || c.started) return;
        c.startQueued = true;
        if (_runningStarts)
        {
            // Starts run in creation order: one that comes on behind the start being run waits a
            // frame, one ahead of it takes its place among those still to run.
            if (c.order < _pendingStart[_startPos].order) { _startsLater.Add(c); return; }
            int lo = _startPos + 1, hi = _pendingStart.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (_pendingStart[mid].order < c.order) lo = mid + 1;
                else hi = mid;
            }
            _pendingStart.Insert(lo, c);
            return;
        }
        if (_pendingStart.Count > 0 && _pendingStart[^1].order > c.order) _startsUnsorted = true;
        _pendingStart.Add(c);
    }

    private void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        if (_startsUnsorted) SortByOrder(_pendingStart);
        _startsUnsorted = false;
        _runningStarts = true;
        int w = 0;
        for (_startPos = 0; _startPos < _pendingStart.Count; _startPos++)
        {
            var c = _pendingStart[_startPos];
            if (c.destroyed) { c.startQueued = false; continue; }
            if (c.created && c.IsActiveAndEnabled)
            {
                c.startQueued = false;
                c.started = true;
                AttachHooks(c);
                if ((c.hooks & HookMask.Start) != 0) Invoke(c, HookKind.Start);
                continue;
            }
            // Gone off before its start: queued again when it comes back on. One whose enable hook
            // still stands (switched within a deferred-creation scope) stays.
            if (c.enableHookRan) { _pendingStart[w++] = c; continue; }
            c.startQueued = false;
        }
        _pendingStart.RemoveRange(w, _pendingStart.Count - w);
        _runningStarts = false;
        if (_startsLater.Count > 0)
        {
            _pendingStart.AddRange(_startsLater);
            _startsLater.Clear();
            _startsUnsorted = true;
        }
    }

    private void AttachHooks(Component c)
    {
        if ((c.hooks & (HookMask.FixedStep | HookMask.Frame | HookMask.LateFrame)) == 0) return;
        if (c.hookSlot == HookSlot.Live) return;
        if (c.hookSlot == HookSlot.Stale) { c.hookSlot = HookSlot.Live; return; }
        c.hookSlot = HookSlot.Live;
        if ((c.hooks & HookMask.FixedStep) != 0) Insert(_fixed, c);
        if ((c.hooks & HookMask.Frame) != 0) Insert(_frame, c);
        if ((c.hooks & HookMask.LateFrame) != 0) Insert(_late, c);
    }

    private void DetachHooks(Component c)
    {
        if (c.hookSlot != HookSlot.Live) return;
        c.hookSlot = HookSlot.Stale;
        _hooksStale = true;
    }

    /// <summary>At its place in creation order; a list being run goes on from where it was.</summary>
    private void Insert(List<Component> list, Component c)
    {
        int lo = 0, hi = list.Count;
        if (hi == 0 || list[hi - 1].order < c.order) lo = hi;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (list[mid].order < c.order) lo = mid + 1;
            else hi = mid;
        }
        list.Insert(lo, c);
        if (!ReferenceEquals(list, _runList)) return;
        if (lo <= _runPos) _runPos++;
        _runEnd++;
    }

    /// <summary>Drops the components that went off; never while a list is being run.</summary>
    private void CompactHooks(bool force = false)
    {
        if (!_hooksStale && !force) return;
        if (_runList != null) return;
        _hooksStale = false;
        Compact(_fixed);
        Compact(_frame);
        Compact(_late);
        // Only after all three lists: a component may stand in more than one.
        for (int i = 0; i < _dropped.Count; i++) _dropped[i].hookSlot = HookSlot.None;
        _dropped.Clear();
    }

    private void Compact(List<Component> list)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c.hookSlot == HookSlot.Live && !c.destroyed) list[w++] = c;
            else _dropped.Add(c);
        }
        list.RemoveRange(w, list.Count - w);
    }

    private void RunHooks(List<Component> list, HookKind kind)
    {
        CompactHooks();
        _runList = list;
        _runEnd = list.Count;
        for (_runPos = 0; _runPos < _runEnd; _runPos++)
        {
            var c = list[_runPos];
            if (c.hookSlot != HookSlot.Live || !c.IsActiveAndEnabled) continue; // only started ones are attached
            Invoke(c, kind);
        }
        _runList = null;
    }

    private static void SortByOrder(List<Component> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var t = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].order > t.order) { list[j + 1] = list[j]; j--; }
            list[j + 1] = t;
        }
    }
}
