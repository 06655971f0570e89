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

    public void Write(InputEvent e)
    {
        _out.WriteLine(e.ToLine());
        Count++;
    }

    public void Flush() => _out.Flush();

    public void Dispose() => _out.Dispose();
}
