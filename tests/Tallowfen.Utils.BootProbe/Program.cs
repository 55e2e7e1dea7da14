// One launch of the application as far as the boot counter can tell: a file store in the folder
// given on the command line, the start-up hooks, then a quit and the flush a host does after it.
using System.Globalization;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Storage;
using net.Tallowfen.Utils.Tools;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Tallowfen.Utils.BootProbe <preferences folder>");
    return 2;
}

Engine.BindMainThread();
Prefs.Store = new FilePrefsStore(args[0]);
StartupHooks.Run(typeof(BootCounter).Assembly);
Console.WriteLine(BootCounter.Value.ToString(CultureInfo.InvariantCulture));
Engine.Quit();
Prefs.Save();
return 0;
