/*
 * Proves that generated JSON readers and the reflection reader treat settings assets alike, for
 * good and broken files. The constructor points the static Resources.Root at a temporary folder,
 * and Dispose restores it. For each asset type the theory takes the shipped text, makes variants
 * of it, and hands each to the check built by Same, which writes it to disk and calls Read once
 * for each reader. Read turns the kept assets and logged messages into one string, so a single
 * comparison covers both.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
using net.Tallowfen.AdMob.Utils;
using net.Tallowfen.Analytics.Attribution;
using net.Tallowfen.Analytics.Utils;
using net.Tallowfen.Copperpan.Shop;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Services;
using net.Tallowfen.Utils.Scriptable;

namespace CopperpanRestaurant.Tests;

/// <summary>
/// The settings assets the game ships are read by generated code; every file, good or broken, must
/// come out exactly as the reflection reader makes it: the same values, the same skipped files and
/// the same logged messages.
/// </summary>
public sealed class SettingsAssetReadingTests : IDisposable
{
    private readonly string previousRoot = Resources.Root;
    private readonly string root = Directory.CreateTempSubdirectory("copperpan-assets-").FullName;

    public SettingsAssetReadingTests()
    {
        Resources.Root = root;
        // Read loads from this subfolder, and Same writes its file there without creating it.
        Directory.CreateDirectory(Path.Combine(root, "Settings"));
    }

    public void Dispose()
    {
        // The root goes back first, so that Resources does not point at a folder that is already
        // gone.
        Resources.Root = previousRoot;
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// A new asset type needs its name here and an arm in the switch of the theory, where the last
    /// arm takes every other name as TimeServiceSettings.
    /// </summary>
    public static TheoryData<string> AssetTypes() => [nameof(AdMobSettings), nameof(AnalyticsSettings), nameof(AppsFlyerSettings), nameof(StoreSettings), nameof(TimeServiceSettings)];

    [Theory]
    [MemberData(nameof(AssetTypes))]
    public void EveryVariantOfAShippedAssetReadsAsTheReflectionReaderReadsIt(string typeName)
    {
        var check = typeName switch
        {
            nameof(AdMobSettings) => Same<AdMobSettings>(),
            nameof(AnalyticsSettings) => Same<AnalyticsSettings>(),
            nameof(AppsFlyerSettings) => Same<AppsFlyerSettings>(),
            nameof(StoreSettings) => Same<StoreSettings>(),
            _ => Same<TimeServiceSettings>(),
        };
        // The shipped text comes from the test output folder, since Resources.Root now points at
        // the temporary one.
        var shipped = File.ReadAllText(Path.Combine(TestConfigurations.ResourcesRoot, "Settings", typeName + ".asset.json"));
        foreach (var (variant, text) in Variants(shipped, typeName))
        {
            check(variant, text);
        }
    }

    /// <summary>The shipped file and broken or unusual forms of it: each member given every kind of value, and whole-file faults.</summary>
    private static IEnumerable<(string Variant, string Text)> Variants(string shipped, string typeName)
    {
        yield return ("as shipped", shipped);
        // JsonNode.Parse refuses comments unless told to skip them. The parsed document is only
        // cloned, never changed, so each variant carries exactly one alteration.
        var document = JsonNode.Parse(shipped, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsObject();
        string[] values = ["1", "1.5", "-3", "\"text\"", "\"true\"", "true", "false", "null", "[]", "{}", "[1]", """[{ "Name": "n", "Format": 1, "UnitIdAndroid": "a", "UnitIdIOS": "i" }]""", """[{ "Name": "n", "Format": "Banner" }]"""];
        // Each member gives 15 variants: 13 replaced values, one with the member missing and one
        // with its name in capitals. With the shipped text and the seven whole-file forms, an
        // asset with four such members makes 68. The type marker and the name are left out here
        // because the forms at the end deal with them.
        foreach (var member in document.Select(p => p.Key).Where(k => k is not ("$type" or "name")).ToList())
        {
            foreach (var value in values)
            {
                var changed = document.DeepClone().AsObject();
                changed[member] = JsonNode.Parse(value);
                yield return ($"{member} = {value}", changed.ToJsonString());
            }

            var without = document.DeepClone().AsObject();
            without.Remove(member);
            yield return ($"without {member}", without.ToJsonString());
            var cased = document.DeepClone().AsObject();
            // A JsonNode can have only one parent, so the value is cloned before it goes back
            // under another key. The shipped value must not be null, as the indexer would then
            // return no node to clone.
            var kept = cased[member]!.DeepClone();
            cased.Remove(member);
            cased[member.ToUpperInvariant()] = kept;
            yield return ($"{member} in capitals", cased.ToJsonString());
        }

        // The first Replace touches every opening brace, nested ones too, while the second matches
        // only a closing brace at the start of a line.
        yield return ("comments and trailing commas", shipped.Replace("{", "{ // settings\n", StringComparison.Ordinal).Replace("\n}", ",\n}", StringComparison.Ordinal));
        yield return ("unknown keys", shipped.Replace("{", """{ "unknown": [1, {"a": 2}], "version": 3, """, StringComparison.Ordinal));
        yield return ("no name", $$"""{ "$type": "{{typeName}}" }""");
        yield return ("another type", shipped.Replace(typeName, "OtherSettings", StringComparison.Ordinal));
        yield return ("cut short", shipped[..(shipped.Length / 2)]);
        yield return ("a list", $$"""[{ "$type": "{{typeName}}" }]""");
        // The marker is put in front of the existing one, so the outer object names its type
        // twice.
        yield return ("duplicate key", shipped.Replace("{", $$"""{ "$type": "{{typeName}}", """, StringComparison.Ordinal));
    }

    /// <summary>Reads a text by both readers and compares what each kept and logged.</summary>
    private Action<string, string> Same<T>()
        where T : Asset
    {
        var context = typeof(T).GetCustomAttribute<AssetJsonAttribute>()?.Context;
        Assert.NotNull(context);
        // The generated context is reached through its static Default property, found by name,
        // because T is known here only as a type parameter.
        var generated = Json.AssetType<T>((IJsonTypeInfoResolver)context.GetProperty("Default")!.GetValue(null)!);
        // Without this check a type info made by reflection could slip in, and the comparison
        // would then pass by comparing the reflection reader with itself.
        Assert.IsNotType<DefaultJsonTypeInfoResolver>(generated.OriginatingResolver);
        return (variant, text) =>
        {
            // The same file is overwritten for each variant, so the folder holds one asset at a
            // time and both readers see the same bytes.
            File.WriteAllText(Path.Combine(root, "Settings", "asset.asset.json"), text);
            var expected = Read<T>(null);
            var actual = Read<T>(generated);
            Assert.True(expected == actual, $"{typeof(T).Name}, {variant}:\n reflection: {expected}\n generated:  {actual}");
        };
    }

    private static string Read<T>(JsonTypeInfo<T>? reader)
        where T : Asset
    {
        // Capturing starts before the load so that messages about skipped files are part of the
        // result.
        using var log = Log.Capture();
        var assets = Resources.LoadAll("Settings", reader);
        // Both results are written out with the same options, so a difference in the strings comes
        // from the reading and not from the writing.
        var values = assets.Select(a => a.AssetName + " " + JsonSerializer.Serialize(a, Json.Assets));
        return string.Join("; ", values.Concat(log.Entries.Select(e => $"{e.Level}: {e.Message}")));
    }
}
