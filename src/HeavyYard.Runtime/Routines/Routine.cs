using HeavyYard.Runtime.Core;

namespace HeavyYard.Runtime.Routines;

/// <summary>A running timed routine: a handle to stop it and to wait for it.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator<Wait>> stack = new(2);
    internal WaitKind waiting;
    internal double resumeAt;
    internal int setFrame;
    internal long setPhase;
    internal Routine? awaited;

    internal Routine(Component owner, string? name) { Owner = owner; Name = name; }

    public Component Owner { get; }
    public string? Name { get; }
    public bool IsRunning { get; internal set; } = true;
}
