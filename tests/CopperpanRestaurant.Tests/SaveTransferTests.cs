/*
 * Checks that a set of preference entries survives export to a single line of text and import
 * back, and that bad texts are refused with a reason. Entries builds the store content for both
 * tests: a serialized save under the configured key plus values that are awkward to carry as text.
 * Refused starts from one good export and damages it piece by piece, or exports bad content
 * properly, so that each case reaches a different check in SaveTransfer.Import.
 */
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Platform.Storage;

namespace CopperpanRestaurant.Tests;

public class SaveTransferTests
{
    private static readonly net.Tallowfen.Copperpan.Settings.Configuration Configuration = TestConfigurations.Default();

    /// <summary>
    /// The edit function works on the finished JSON, so it can put in values or broken syntax that
    /// serializing a Database would not give. The result is still exported normally afterwards and
    /// carries a matching checksum.
    /// </summary>
    private static Dictionary<string, PrefsValue> Entries(Action<Database>? change = null, Func<string, string>? edit = null)
    {
        var database = new Database(Configuration) { cash = 98765.5, diamond = 12 };
        database.CurrentRestaurant.kitchen.Add(new KitchenData { level = 7, floor = 0 });
        database.CurrentRestaurant.kitchen.Add(new KitchenData { level = 2, floor = 1 });
        change?.Invoke(database);
        var json = DatabaseStore.Serialize(database);
        return new Dictionary<string, PrefsValue>(StringComparer.Ordinal)
        {
            [Configuration.general.dataName] = PrefsValue.Of(edit is null ? json : edit(json)),
            ["TF_BootCount"] = PrefsValue.Of(41),
            ["volume"] = PrefsValue.Of(0.1f),
            ["odd"] = PrefsValue.Of(float.NaN),
            ["name"] = PrefsValue.Of("tabs\tand\nlines and ünïcode"),
        };
    }

    [Fact]
    public void AnExportedSaveImportsBackIdenticalOnOneLine()
    {
        var entries = Entries();

        var text = SaveTransfer.Export(entries);
        // The spaces and the line break imitate a text pasted by hand; import has to ignore them.
        var (imported, summary) = SaveTransfer.Import("  " + text + "\r\n", Configuration);

        // One of the entries holds a line break itself, so this also shows that values are encoded
        // and not copied as they are.
        Assert.DoesNotContain('\n', text);
        Assert.StartsWith("copperpan-save.1.", text);
        // Both sides are sorted because a dictionary promises no order of its entries.
        Assert.Equal(entries.OrderBy(e => e.Key), imported.OrderBy(e => e.Key));
        // NaN never equals itself under ==, so it takes IsNaN to show that the value came back.
        Assert.True(float.IsNaN(imported["odd"].Float));
        Assert.Equal((98765.5, 12, 2), (summary.Cash, summary.Diamonds, summary.Floors));
    }

    /// <summary>Damaged and foreign texts, and well-signed exports of saves that hold what the game cannot accept.</summary>
    public static TheoryData<string, string> Refused()
    {
        var good = SaveTransfer.Export(Entries());
        var parts = good.Split('.');
        // Picks a letter that surely differs from the one in place: an A becomes B, anything else
        // becomes A. Writing a fixed letter could leave the text undamaged.
        var flipped = parts[2][5] == 'A' ? 'B' : 'A';
        // An export splits at its dots into four pieces, the second being the format number. The
        // two cases that change only that number must be refused for the version, not for a
        // checksum. The targetRestaurant case relies on the serializer writing that member without
        // spaces; if the Replace found nothing, the save would stay good and the test would fail
        // for want of an exception.
        return new()
        {
            { "", "The text is empty" },
            { "hello world", "This is not a Copperpan save" },
            { good[..(good.Length / 2)], "cut short" },
            { string.Join('.', parts[0], parts[1], parts[2][..5] + flipped + parts[2][6..], parts[3]), "checksum does not match" },
            { good[..^1] + (good[^1] == '0' ? '1' : '0'), "checksum does not match" },
            { string.Join('.', parts[0], "2", parts[2], parts[3]), "made by a newer version of the game (format 2" },
            { string.Join('.', parts[0], "x", parts[2], parts[3]), "its version is not a number" },
            { SaveTransfer.Export(Entries(edit: j => j.Replace("\"targetRestaurant\":0", "\"targetRestaurant\":9", StringComparison.Ordinal))), "values this game cannot accept (targetRestaurant" },
            { SaveTransfer.Export(Entries(edit: _ => "[not a save")), "values this game cannot accept" },
            { SaveTransfer.Export(new Dictionary<string, PrefsValue> { ["x"] = PrefsValue.Of(1) }), "holds no saved game" },
        };
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void ATextThatIsDamagedForeignOrOutOfRangeIsRefusedSayingWhy(string text, string reason)
    {
        var e = Assert.Throws<SaveImportException>(() => SaveTransfer.Import(text, Configuration));

        Assert.Contains(reason, e.Message);
    }
}
