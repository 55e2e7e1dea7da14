/*
 * Checks how ScriptableSingleton finds and loads a settings asset from its FilePath attribute, and
 * how the attribute itself builds paths. The constructor points the static Resources.Root at a
 * temporary folder, WriteAsset puts JSON files into its Settings subfolder, and the first access
 * to Instance loads from there. Log capture starts before that access, because the messages are
 * part of what is checked. Dispose puts the old root back and deletes the folder.
 */
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Services;
using net.Tallowfen.Utils.Scriptable;

namespace Tallowfen.Utils.Tests;

// Each test uses its own settings class: a loaded asset is held for the life of the process.
[FilePath("Settings/TwinSettings.asset")]
public sealed class TwinSettings : ScriptableSingleton<TwinSettings>
{
    public string label = string.Empty;
}

/// <summary>
/// The leading slash is deliberate test data: the folder must still be reported as "Settings".
/// </summary>
[FilePath("/Settings/LateSettings.asset")]
public sealed class LateSettings : ScriptableSingleton<LateSettings>
{
}

public sealed class UndescribedSettings : ScriptableSingleton<UndescribedSettings>
{
}

[FilePath("Settings/EditorSettings.asset", FileLocation.AssetsFolder)]
public sealed class EditorOnlySettings : ScriptableSingleton<EditorOnlySettings>
{
}

[FilePath("FolderlessSettings.asset")]
public sealed class FolderlessSettings : ScriptableSingleton<FolderlessSettings>
{
}

/// <summary>
/// The attribute sits on the generic base only; InheritingSettings declares none and must pick this
/// one up.
/// </summary>
[FilePath("Settings/Inherited.asset")]
public abstract class DescribedSettingsBase<T> : ScriptableSingleton<T>
    where T : DescribedSettingsBase<T>
{
}

public sealed class InheritingSettings : DescribedSettingsBase<InheritingSettings>
{
}

public sealed class ScriptableSingletonTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this saves the old root before it is
    /// replaced.
    /// </summary>
    private readonly string previousRoot = Resources.Root;
    private readonly string root = Directory.CreateTempSubdirectory("tallowfen-resources-").FullName;

    public ScriptableSingletonTests()
    {
        Resources.Root = root;
        Directory.CreateDirectory(Path.Combine(root, "Settings"));
    }

    public void Dispose()
    {
        Resources.Root = previousRoot;
        Directory.Delete(root, recursive: true);
    }

    private void WriteAsset(string fileName, string json) => File.WriteAllText(Path.Combine(root, "Settings", fileName), json);

    [Fact]
    public void Two_assets_in_the_folder_are_both_reported_and_the_first_in_load_order_is_used()
    {
        // Neither file is named after the path's file name: the folder alone picks the assets.
        WriteAsset("a.asset.json", """{ "$type": "TwinSettings", "name": "First", "label": "one" }""");
        // An asset of another type in the same folder is passed over: the count below is 2, not 3.
        WriteAsset("b.asset.json", """{ "$type": "OtherSettings", "name": "Stranger" }""");
        WriteAsset("c.asset.json", """{ "$type": "TwinSettings", "name": "Second", "label": "two" }""");
        using var log = Log.Capture();

        var settings = TwinSettings.Instance;

        Assert.NotNull(settings);
        Assert.Equal("one", settings.label);
        // The whole log is compared in order: the count, one line for each match, then the warning
        // about the duplicate.
        Assert.Equal(
            [
                (LogLevel.Info, "Found 2 objects at path Settings"),
                (LogLevel.Info, "Found Object First of type TwinSettings whilst looking for TwinSettings"),
                (LogLevel.Info, "Found Object Second of type TwinSettings whilst looking for TwinSettings"),
                (LogLevel.Warning, "Found 2 assets for ScriptableSingleton TwinSettings"),
            ],
            log.Entries.Select(e => (e.Level, e.Message)));

        log.Clear();
        // The second access returns the same object and logs nothing, so the folder is not
        // searched again.
        Assert.Same(settings, TwinSettings.Instance);
        Assert.True(TwinSettings.Exists);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_missing_asset_fails_the_access_naming_it_and_the_next_access_tries_again()
    {
        using var log = Log.Capture();

        var missing = Assert.Throws<MissingInstanceException>(() => LateSettings.Instance);
        Assert.Equal(typeof(LateSettings), missing.Type);
        Assert.StartsWith("The LateSettings settings asset could not be loaded: the resources folder \"Settings\"", missing.Message, StringComparison.Ordinal);
        Assert.False(LateSettings.Exists);
        // The search reports its empty result first, and the error naming the class comes in
        // addition to the exception.
        Assert.Equal((LogLevel.Info, "Found 0 objects at path Settings"), (log.Entries[0].Level, log.Entries[0].Message));
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("LateSettings", error.Message);

        // The failure must not be remembered: once the file exists, the next access in the same
        // process loads it.
        WriteAsset("late.asset.json", """{ "$type": "LateSettings", "name": "Late" }""");
        log.Clear();

        var settings = LateSettings.Instance;
        Assert.NotNull(settings);
        Assert.Equal("Late", settings.AssetName);
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void A_settings_class_without_a_descriptor_cannot_be_loaded()
    {
        // Both path getters return an empty string for a class without a descriptor; only loading
        // through Instance throws.
        Assert.Equal(string.Empty, UndescribedSettings.GetResourcePath());
        Assert.Equal(string.Empty, UndescribedSettings.GetFilePath());
        var e = Assert.Throws<InvalidOperationException>(() => UndescribedSettings.Instance);
        Assert.Equal("No FilePath has been set for ScriptableSingleton<UndescribedSettings>", e.Message);
    }

    [Fact]
    public void A_descriptor_outside_the_resources_folder_cannot_be_loaded()
    {
        // The path can be read for a location under Assets, but loading is refused because it lies
        // outside a Resources folder.
        Assert.Equal("Assets/Settings/EditorSettings.asset", EditorOnlySettings.GetFilePath());
        var e = Assert.Throws<InvalidOperationException>(() => EditorOnlySettings.Instance);
        Assert.Equal("Invalid Path. Object is not stored in a Resources-Folder", e.Message);
    }

    [Fact]
    public void A_path_without_a_folder_is_out_of_range()
    {
        // The path has no slash and so names no folder to search. This gives a different exception
        // from the MissingInstanceException of an absent asset.
        Assert.Throws<ArgumentOutOfRangeException>(() => FolderlessSettings.Instance);
    }

    [Fact]
    public void A_descriptor_on_a_base_class_counts()
    {
        // The resource path stays relative to the resources folder, while the file path puts
        // Assets/Resources/ in front of it.
        Assert.Equal("Settings/Inherited.asset", InheritingSettings.GetResourcePath());
        Assert.Equal("Assets/Resources/Settings/Inherited.asset", InheritingSettings.GetFilePath());
    }
}

public sealed class FilePathAttributeTests
{
    /// <summary>
    /// With two leading slashes one remains, so the removal is a single step and not a trim of them
    /// all.
    /// </summary>
    [Theory]
    [InlineData("Settings/A.asset", "Settings/A.asset")]
    [InlineData("/Settings/A.asset", "Settings/A.asset")]
    [InlineData("//Settings/A.asset", "/Settings/A.asset")]
    public void One_leading_slash_is_removed(string given, string stored)
    {
        var attribute = new FilePathAttribute(given);
        Assert.Equal(stored, attribute.RelativePath);
        // No location was passed, so this also fixes ResourcesFolder as the default.
        Assert.Equal(FileLocation.ResourcesFolder, attribute.Location);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_empty_path_is_refused(string? given)
    {
        // Assert.Throws wants the exact type, so null must give a plain ArgumentException and not
        // ArgumentNullException. The exact message also rules out a parameter name, which .NET
        // would append to it.
        var e = Assert.Throws<ArgumentException>(() => new FilePathAttribute(given!, FileLocation.ProjectFolder));
        Assert.Equal("Invalid Relative Path (It is Empty)", e.Message);
    }

    /// <summary>
    /// PreferencesFolder and the undeclared value 7 do not throw: they log an error and return the
    /// relative path without a prefix. ProjectFolder returns the same path but logs nothing, so
    /// only the log tells these cases apart.
    /// </summary>
    [Theory]
    [InlineData(FileLocation.PreferencesFolder, "Settings/A.asset", "Invalid Usage of FilePathAttribute. Should not be used at Runtime this way")]
    [InlineData(FileLocation.ProjectFolder, "Settings/A.asset", null)]
    [InlineData(FileLocation.AssetsFolder, "Assets/Settings/A.asset", null)]
    [InlineData(FileLocation.ResourcesFolder, "Assets/Resources/Settings/A.asset", null)]
    [InlineData((FileLocation)7, "Settings/A.asset", "Unhandled Enum: 7")]
    public void The_file_path_combines_the_location(FileLocation location, string expected, string? error)
    {
        using var log = Log.Capture();

        Assert.Equal(expected, new FilePathAttribute("/Settings/A.asset", location).FilePath);

        // A null error in the test data means that no error at all may have been logged.
        Assert.Equal(error is null ? [] : [error], log.Messages(LogLevel.Error));
    }
}
