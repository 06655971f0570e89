namespace HeavyYard.Runtime.Animation;

/// <summary>Tracks that move nodes over time, and events at points of that time.</summary>
public sealed class AnimationClip
{
    /// <summary>Seconds; 0 takes the time of the last key or event.</summary>
    public float Length;
    /// <summary>A looping clip wraps round at its ends (either way); otherwise playback stops at them.</summary>
    public bool Loop;
    public List<AnimationTrack> Tracks = new();
    public List<AnimationEvent> Events = new();

    internal void Prepare()
    {
        float last = 0f;
        foreach (var t in Tracks) { t.Sort(); last = MathF.Max(last, t.LastKeyTime); }
        foreach (var e in Events) last = MathF.Max(last, e.Time);
        if (Length <= 0f) Length = last;
        if (Loop && Length > 0f)
            foreach (var e in Events) e.Time = ((e.Time % Length) + Length) % Length; // the end is the start
        Events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
    }

    internal void Apply(float time, float blend)
    {
        for (int i = 0; i < Tracks.Count; i++) Tracks[i].Apply(time, blend);
    }

    internal void CaptureFrom()
    {
        for (int i = 0; i < Tracks.Count; i++) Tracks[i].CaptureFrom();
    }

    /// <summary>Runs the events passed going from one time to the other: (from, to] forwards, [to, from) backwards.</summary>
    internal void FireBetween(float from, float to)
    {
        if (to > from)
        {
            for (int i = 0; i < Events.Count; i++)
                if (Events[i].Time > from && Events[i].Time <= to) Events[i].Call.Invoke();
        }
        else if (to < from)
        {
            for (int i = Events.Count - 1; i >= 0; i--)
                if (Events[i].Time >= to && Events[i].Time < from) Events[i].Call.Invoke();
        }
    }

    /// <summary>Like <see cref="FireBetween"/> but taking in the start point itself (after a loop wraps round to it).</summary>
    internal void FireFromStart(float to)
    {
        for (int i = 0; i < Events.Count; i++)
            if (Events[i].Time <= to) Events[i].Call.Invoke();
    }

    internal void FireToEnd(float to)
    {
        for (int i = Events.Count - 1; i >= 0; i--)
            if (Events[i].Time >= to && Events[i].Time < Length) Events[i].Call.Invoke();
    }
}
