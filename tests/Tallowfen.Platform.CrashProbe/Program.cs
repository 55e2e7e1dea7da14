using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Storage;

// Saves a growing counter in a loop until it is killed, printing each value once its save has
// returned. The crash test kills it at random moments and checks what a fresh load sees.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Tallowfen.Platform.CrashProbe <folder>");
    return 2;
}

Log.WriteToConsole = false;
var store = new FilePrefsStore(args[0]);
var counter = store.GetInt("counter");
var stdout = Console.Out;
while (true)
{
    counter++;
    store.SetInt("counter", counter);
    store.SetString("trail", CrashProbeTrail.For(counter));
    store.Save();
    if (!store.LastSaveSucceeded)
    {
        return 1;
    }

    stdout.WriteLine(counter);
    stdout.Flush();
}

/// <summary>A text that grows with the counter (and wraps) so saves vary in size and a torn file shows.</summary>
internal static class CrashProbeTrail
{
    public static string For(int counter) => new string('.', counter % 2000) + counter.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
