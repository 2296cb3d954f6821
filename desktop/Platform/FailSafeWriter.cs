using System.Text;
using Engine.Logging;

namespace Desktop.Platform;

/// <summary>
/// The program's output (race lines, statistics) as a writer that cannot take the game down: when the stream
/// under it fails (standard output on a full disk, a closed pipe), it says so in one line on standard error and
/// drops everything after, and the run goes on to its own exit code.
/// </summary>
public sealed class FailSafeWriter(TextWriter inner, string name) : TextWriter
{
    private volatile bool _failed;

    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value) => Guard(value, static (w, v) => w.Write(v));

    public override void Write(string? value) => Guard(value, static (w, v) => w.Write(v));

    public override void WriteLine(string? value) => Guard(value, static (w, v) => w.WriteLine(v));

    public override void WriteLine() => Guard(0, static (w, _) => w.WriteLine());

    public override void Flush() => Guard(0, static (w, _) => w.Flush());

    public override string ToString() => name;

    private void Guard<T>(T value, Action<TextWriter, T> write)
    {
        if (_failed)
            return;
        try
        {
            write(inner, value);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            _failed = true;
            LogSinkFailure.Report(this, e);
        }
    }
}
