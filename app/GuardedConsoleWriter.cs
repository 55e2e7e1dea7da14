using System.Text;

namespace net.Tallowfen.Copperpan.App;

/// <summary>
/// The terminal's output or error stream, which may be a file on a full disk or a closed pipe:
/// a write that fails is dropped, so the game still saves, says what it can and exits with its
/// own code instead of dying on an unhandled error.
/// </summary>
public sealed class GuardedConsoleWriter(TextWriter inner) : TextWriter
{
    private bool broken;

    public override Encoding Encoding => inner.Encoding;

    /// <summary>Puts guarded writers in place of the console's output and error streams.</summary>
    public static void Install()
    {
        Console.SetOut(new GuardedConsoleWriter(Console.Out));
        Console.SetError(new GuardedConsoleWriter(Console.Error));
    }

    public override void Write(char value) => Guard(() => inner.Write(value));

    public override void Write(string? value) => Guard(() => inner.Write(value));

    public override void Write(char[] buffer, int index, int count) => Guard(() => inner.Write(buffer, index, count));

    public override void WriteLine(string? value) => Guard(() => inner.WriteLine(value));

    public override void WriteLine() => Guard(inner.WriteLine);

    public override void Flush() => Guard(inner.Flush);

    private void Guard(Action write)
    {
        if (broken)
        {
            return;
        }

        try
        {
            write();
        }
        catch (IOException)
        {
            broken = true;
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            Guard(inner.Flush);
        }

        base.Dispose(disposing);
    }
}
