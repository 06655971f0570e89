namespace HeavyYard.Runtime.Routines;

/// <summary>What a timed routine waits for. Yield these from an <c>IEnumerator&lt;Wait&gt;</c>.</summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly float Seconds;
    internal readonly IEnumerator<Wait>? Nested;
    internal readonly Routine? Other;

    private Wait(WaitKind kind, float seconds = 0f, IEnumerator<Wait>? nested = null, Routine? other = null)
    {
        Kind = kind; Seconds = seconds; Nested = nested; Other = other;
    }

    /// <summary>Resume in the routine phase of the next frame.</summary>
    public static Wait NextFrame => new(WaitKind.NextFrame);
    /// <summary>Resume once this many game seconds have passed.</summary>
    public static Wait ForSeconds(float seconds) => new(WaitKind.Seconds, seconds);
    /// <summary>Resume after drawing, at the end of this frame.</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame);
    /// <summary>Resume after the next physics step.</summary>
    public static Wait FixedStep => new(WaitKind.FixedStep);
    /// <summary>Run another routine to its end, then resume.</summary>
    public static Wait For(IEnumerator<Wait> nested) => new(WaitKind.Nested, nested: nested);
    /// <summary>Resume when another running routine has finished.</summary>
    public static Wait For(Routine other) => new(WaitKind.Routine, other: other);
}

internal enum WaitKind : byte { None, NextFrame, Seconds, EndOfFrame, FixedStep, Nested, Routine }
