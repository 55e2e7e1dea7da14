using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Platform.Storage;

namespace net.Tallowfen.Copperpan.Simulation;

/// <summary>
/// Reads the saved game out of a preferences file (or a data folder holding one) without ever
/// writing to it: the simulator plays a copy in memory.
/// </summary>
public static class SaveFile
{
    /// <summary>The saved game's text, from <paramref name="path"/>: a preferences file, or a data folder with one (its backup when the file is damaged).</summary>
    public static string Read(string path, Configuration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var files = Directory.Exists(path)
            ? new[] { Path.Combine(path, FilePrefsStore.FileName), Path.Combine(path, FilePrefsStore.FileName + ".bak") }
            : new[] { path };
        var problems = new List<string>();
        foreach (var file in files)
        {
            if (!File.Exists(file))
            {
                problems.Add($"{file} does not exist");
                continue;
            }

            byte[] bytes;
            using (var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            {
                using var memory = new MemoryStream();
                stream.CopyTo(memory);
                bytes = memory.ToArray();
            }

            if (!PrefsFileFormat.TryDecode(bytes, out var entries, out var problem))
            {
                problems.Add($"{file} is not a preferences file ({problem})");
                continue;
            }

            if (entries.TryGetValue(configuration.general.dataName, out var value) && value.Kind == PrefsKind.String && value.Text is { Length: > 0 } text)
            {
                return text;
            }

            problems.Add($"{file} holds no saved game");
        }

        throw new InvalidDataException(string.Join("; ", problems) + ".");
    }
}
