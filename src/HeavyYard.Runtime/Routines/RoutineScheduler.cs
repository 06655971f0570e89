/*
 * Keeps the started routines in a list and moves each one from wait to wait. RunFrame, RunFixed
 * and RunEndOfFrame pick the routines whose wait is due and hand them to Advance, which runs the
 * iterator on top of the routine's stack until it yields the next wait. Routine code may start or
 * stop routines while a phase loops over the list, so stopping only marks an entry, and Compact
 * removes marked ones when the phase ends.
 */
using HeavyYard.Runtime.Core;

namespace HeavyYard.Runtime.Routines;

/// <summary>Runs timed routines between the frame's phases, on the one game thread.</summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _running = new();
    private long _phase; // a serial per routine phase, so a wait set in a phase is not resumed by that same phase
    private bool _dirty;

    internal RoutineScheduler(World world) { _world = world; }

    /// <summary>
    /// Ended routines still count until the next Compact.
    /// </summary>
    public int Count => _running.Count;

    internal Routine Start(Component owner, IEnumerator<Wait> body, string? name)
    {
        var r = new Routine(owner, name);
        r.stack.Push(body);
        if (owner.destroyed || !owner.Object.ActiveInHierarchy)
        {
            // An inactive object cannot run routines.
            r.IsRunning = false;
            return r;
        }
        _running.Add(r);
        // The body runs at once up to its first wait, so the routine returned may already have
        // finished.
        Advance(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (!r.IsRunning) return;
        r.IsRunning = false;
        _dirty = true;
    }

    internal void StopByName(Component owner, string name)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.IsRunning && r.Owner == owner && r.Name == name) Stop(r);
        }
    }

    internal void StopAllOf(Component owner)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.IsRunning && r.Owner == owner) Stop(r);
        }
    }

    internal void Clear()
    {
        foreach (var r in _running) r.IsRunning = false;
        _running.Clear();
    }

    internal void RunFixed() => RunPhase(WaitKind.FixedStep);
    internal void RunEndOfFrame() => RunPhase(WaitKind.EndOfFrame);

    internal void RunFrame()
    {
        _phase++;
        int frame = _world.Time.FrameCount;
        double now = _world.Time.TimeAsDouble;
        // Routines started during the loop land beyond n; Start has already run them to their
        // first wait.
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _running[i];
            // A wait set in this frame is not looked at before a later one, so even a zero-second
            // wait set in frame 10 resumes in frame 11 at the earliest.
            if (!r.IsRunning || r.setFrame >= frame) continue;
            switch (r.waiting)
            {
                case WaitKind.NextFrame:
                    Advance(r); break;
                case WaitKind.Seconds:
                    // The small tolerance stops rounding in the time sum from costing an extra
                    // frame.
                    if (now >= r.resumeAt - 1e-7) Advance(r);
                    break;
                case WaitKind.Routine:
                    // If the awaited routine stands earlier in the list and ends in this pass, the
                    // waiter can resume in the same frame; if later, it waits for the next.
                    if (r.awaited == null || !r.awaited.IsRunning) Advance(r);
                    break;
            }
        }
        Compact();
    }

    private void RunPhase(WaitKind kind)
    {
        long phase = ++_phase;
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _running[i];
            // Phases are compared, not frames, so a routine can take several fixed steps within
            // one frame, but only one per step.
            if (r.IsRunning && r.waiting == kind && r.setPhase < phase) Advance(r);
        }
        Compact();
    }

    private void Compact()
    {
        if (!_dirty) return;
        _dirty = false;
        // Moves live routines down over ended ones, keeping their order, which is also the order
        // they run in.
        int w = 0;
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].IsRunning) _running[w++] = _running[i];
        _running.RemoveRange(w, _running.Count - w);
    }

    /// <summary>Runs the routine up to its next wait.</summary>
    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            var top = r.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e) when (!_world.RethrowHookExceptions)
            {
                _world.ReportException(r.Owner, "routine", e);
                more = false;
                // Emptying the stack ends the whole routine: the outer iterators do not resume
                // after a nested one throws.
                r.stack.Clear();
            }
            if (!r.IsRunning) return; // stopped itself
            if (!more)
            {
                if (r.stack.Count > 0) r.stack.Pop();
                if (r.stack.Count == 0) { Finish(r); return; }
                continue; // the outer routine resumes right away
            }
            var w = top.Current;
            r.setFrame = _world.Time.FrameCount;
            r.setPhase = _phase;
            switch (w.Kind)
            {
                case WaitKind.Nested:
                    // The nested body starts in this same call; no frame passes before its first
                    // step.
                    r.stack.Push(w.Nested!);
                    continue;
                case WaitKind.Seconds:
                    r.waiting = WaitKind.Seconds;
                    r.resumeAt = _world.Time.TimeAsDouble + w.Seconds;
                    return;
                case WaitKind.Routine:
                    r.waiting = WaitKind.Routine;
                    r.awaited = w.Other;
                    return;
                // None is the kind of a default Wait, which is treated as a wait for the next
                // frame.
                case WaitKind.None:
                    r.waiting = WaitKind.NextFrame;
                    return;
                default:
                    r.waiting = w.Kind;
                    return;
            }
        }
    }

    private void Finish(Routine r)
    {
        r.IsRunning = false;
        _dirty = true;
    }
}
