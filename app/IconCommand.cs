using System.CommandLine;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Platform.Imaging;

namespace net.Tallowfen.Copperpan.App;

/// <summary><c>Copperpan icon DIR</c>: writes the application icon as PNG, .ico and .icns files, and the Linux desktop entry.</summary>
public static class IconCommand
{
    public static Command Create()
    {
        var folder = new Argument<string>("DIR") { Description = "the folder to write the files into" };
        var command = new Command("icon", "write the application icon (PNG, .ico, .icns) and the Linux desktop entry into DIR");
        command.Arguments.Add(folder);
        command.SetAction(result => Run(result.GetValue(folder)!));
        return command;
    }

    public static int Run(string folder)
    {
        try
        {
            foreach (var file in IconFiles.Write(AppIcon.Sprite, folder, AppIcon.FileName))
            {
                Console.WriteLine(file);
            }

            var entry = Path.Combine(folder, $"{AppIcon.FileName}.desktop");
            File.WriteAllText(entry, DesktopEntry);
            Console.WriteLine(entry);
            return Program.Success;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Copperpan: the icon files cannot be written to {folder}: {e.Message}");
            return Program.Failure;
        }
    }

    /// <summary>
    /// The desktop entry of the Linux build. Exec and Icon name the program and the icon as the
    /// archive's install script places them; the script rewrites Exec for a copy run in place.
    /// </summary>
    public const string DesktopEntry = """
        [Desktop Entry]
        Type=Application
        Version=1.0
        Name=Copperpan Restaurant
        GenericName=Idle restaurant game
        Comment=Cook, collect and serve: an idle tycoon game
        Exec=copperpan
        Icon=copperpan
        Terminal=false
        Categories=Game;Simulation;
        Keywords=idle;tycoon;restaurant;clicker;
        StartupWMClass=Copperpan

        """;
}
