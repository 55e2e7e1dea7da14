using System.Diagnostics;
using System.Globalization;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Copperpan.Shop;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Hosting;
using net.Tallowfen.Platform.Services;
using net.Tallowfen.Platform.Storage;

// Plays the real game on a file store, its clock running at most <speed> times the wall clock,
// autosaving every given number of game seconds, until it is killed. After every frame it prints
// the game's clock (UTC ticks), so the crash test knows how far the game had come when it killed it.
if (args.Length != 3
    || !double.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var autosave)
    || !double.TryParse(args[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var speed))
{
    Console.Error.WriteLine("usage: Copperpan.AutosaveProbe <folder> <autosave seconds> <speed>");
    return 2;
}

Log.WriteToConsole = false;
var store = new FilePrefsStore(args[0]);
using var host = new HeadlessHost(store, DateTime.UtcNow, dataPath: args[0]);
Application.DataPath = args[0];

// Nothing on the network: the probe times saving, and the free diamonds need no date here. Set
// on the host's engine, which the override belongs to.
TimeServiceSettings.AddressOverride = string.Empty;
GameScenes.Register(autosaveSeconds: autosave);
host.Boot(GameScenes.Game, GameScenes.Assembly);
var stdout = Console.Out;
var wall = Stopwatch.StartNew();
var start = host.Clock.UtcNow;

// A test that dies before it kills the probe must not leave it running.
while (wall.Elapsed < TimeSpan.FromSeconds(60))
{
    while ((host.Clock.UtcNow - start).TotalSeconds > wall.Elapsed.TotalSeconds * speed)
    {
        Thread.Sleep(1);
    }

    host.Step();
    stdout.WriteLine(host.Clock.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture));
    stdout.Flush();
}

return 0;
