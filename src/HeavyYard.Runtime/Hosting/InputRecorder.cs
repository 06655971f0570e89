namespace HeavyYard.Runtime.Hosting;

/// <summary>Writes a run's input in the input-script format, so that the run can be replayed.</summary>
public sealed class InputRecorder : IDisposable
{
    private readonly TextWriter _out;

    public InputRecorder(TextWriter output)
    {
        _out = output;
        _out.WriteLine("# HeavyYard input recording: <frame> <event> ...");
    }

    public static InputRecorder Create(string path) => new(new StreamWriter(path, append: false) { AutoFlush = false });

    public int Count { get; private set; }

    /// <summary>The first write that failed (a full disk); the recording stops there and the run goes on.</summary>
    public IOException? Failure { get; private set; }

    public void Write(InputEvent e)
    {
        if (Failure != null) return;
        try { _out.WriteLine(e.ToLine()); }
        catch (IOException x) { Failure = x; return; }
        Count++;
    }

    public void Flush()
    {
        if (Failure != null) return;
        try { _out.Flush(); }
        catch (IOException x) { Failure = x; }
    }

    public void Dispose()
    {
        try { _out.Dispose(); }
        catch (IOException x) { Failure ??= x; }
    }
}
