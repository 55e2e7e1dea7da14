/*
 * Exercises the file-backed preferences store on real files in a temporary folder, mostly by
 * saving, harming the folder and opening a new store on it. Opening is what triggers loading,
 * falling back and setting damaged files aside, so each new store stands for a restart. Many tests
 * start from SaveTwoGenerations, which makes the number loaded tell its source: 2 is the main
 * file, 1 the backup or the older spaced copy. Damage alters the bytes of a file, while PutInPlace
 * swaps the file for something else altogether.
 */
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Storage;

namespace Tallowfen.Platform.Tests.Storage;

public sealed class FilePrefsStoreTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string MainPath => folder.File(FilePrefsStore.FileName);

    private string BackupPath => MainPath + ".bak";

    private string TempPath => MainPath + ".tmp";

    /// <summary>Two saves: the main file holds generation 2, the backup generation 1.</summary>
    private void SaveTwoGenerations()
    {
        var store = new FilePrefsStore(folder.Path);
        store.SetInt("generation", 1);
        store.SetString("note", "first");
        store.Save();
        store.SetInt("generation", 2);
        store.SetString("note", "second");
        store.Save();
    }

    [Fact]
    public void Every_kind_and_awkward_text_reads_back_exactly_from_a_new_folder()
    {
        // None of these three folder levels exist, so the save has to create them.
        var nested = Path.Combine(folder.Path, "not", "there", "yet");
        var store = new FilePrefsStore(nested);
        string[] texts = ["", "plain", "tab\there", "line\nbreak\r\n", "back\\slash\\t", "ünïcødé 🍳", "{\"json\":[1,2]}"];
        for (var i = 0; i < texts.Length; i++)
        {
            store.SetString("text" + i, texts[i]);
            // The same awkward text also goes into a key, with a tab added, so keys must survive
            // separators and line breaks as values do. The number keeps the keys apart.
            store.SetString(texts[i] + "\tkey" + i, "k");
        }

        int[] ints = [0, -1, int.MinValue, int.MaxValue];
        float[] floats = [0f, -0f, 0.1f, float.Epsilon, float.MaxValue, float.NegativeInfinity, float.NaN];
        for (var i = 0; i < ints.Length; i++)
        {
            store.SetInt("int" + i, ints[i]);
        }

        for (var i = 0; i < floats.Length; i++)
        {
            store.SetFloat("float" + i, floats[i]);
        }

        store.Save();
        Assert.True(store.LastSaveSucceeded);

        var loaded = new FilePrefsStore(nested).Snapshot();
        Assert.Equal(store.Snapshot().Count, loaded.Count);
        for (var i = 0; i < texts.Length; i++)
        {
            Assert.Equal(texts[i], loaded["text" + i].Text);
            Assert.Equal("k", loaded[texts[i] + "\tkey" + i].Text);
        }

        for (var i = 0; i < ints.Length; i++)
        {
            Assert.Equal(PrefsValue.Of(ints[i]), loaded["int" + i]);
        }

        for (var i = 0; i < floats.Length; i++)
        {
            // Comparing bits tells -0 from 0, which ordinary equality treats as the same, and also
            // checks that NaN keeps its exact pattern.
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(loaded["float" + i].Float));
            Assert.Equal(PrefsKind.Float, loaded["float" + i].Kind);
        }
    }

    [Fact]
    public void A_save_keeps_the_previous_file_as_the_backup_and_leaves_no_temporary_file()
    {
        SaveTwoGenerations();

        // The full list is compared, so any leftover temporary file fails here.
        Assert.Equal([SaveGenerations.FolderName, FilePrefsStore.FileName, FilePrefsStore.FileName + ".bak"], folder.Names());
        // With the main file gone, the value 1 can come only from an older copy.
        File.Delete(MainPath);
        Assert.Equal(1, new FilePrefsStore(folder.Path).GetInt("generation"));
    }

    [Fact]
    public void With_both_files_damaged_the_newest_readable_spaced_copy_loads()
    {
        SaveTwoGenerations();
        File.WriteAllText(MainPath, "garbage");
        File.WriteAllText(BackupPath, "garbage");

        using var log = Log.Capture();
        var store = new FilePrefsStore(folder.Path);

        // The first save made the only spaced copy; the second came within ten minutes of it.
        Assert.Equal(1, store.GetInt("generation"));
        Assert.Equal(PrefsLoadOutcome.FromBackup, store.LoadOutcome);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("loaded the backup copy of", StringComparison.Ordinal));
    }

    [Fact]
    public void Spaced_copies_wait_for_the_key_they_need()
    {
        // Until the store holds the key "game", a save writes the main file but makes no spaced
        // copy, so a save with only the boot counter leaves the list empty.
        var store = new FilePrefsStore(folder.Path) { BackupsNeedKey = "game" };
        store.SetInt("TF_BootCount", 1);
        store.Save();
        Assert.Empty(store.Generations.List());

        store.SetString("game", "{}");
        store.Save();
        Assert.Equal("{}", FilePrefsStore.ReadCopy(Assert.Single(store.Generations.List()).Path, out _)!["game"].Text);
    }

    public static TheoryData<string> Damages => ["empty", "truncated body", "header only", "half a header", "garbage", "flipped byte", "newer version", "entry count"];

    /// <summary>
    /// Returns a harmed version of a valid file, leaving the given array untouched. The file is a
    /// header line followed by a body, and each case breaks a different part, so that no single
    /// check in the loader can catch them all by accident.
    /// </summary>
    private static byte[] Damage(byte[] good, string how)
    {
        var headerEnd = Array.IndexOf(good, (byte)'\n') + 1;
        var bad = (byte[])good.Clone();
        switch (how)
        {
            case "empty":
                return [];
            case "truncated body":
                return good[..(good.Length - 3)];
            case "header only":
                return good[..headerEnd];
            case "half a header":
                // The cut falls inside the header line, so not even its line break is left.
                return good[..(headerEnd / 2)];
            case "garbage":
                // The seed makes the same 300 bytes on each run.
                return new Random(7).GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 300);
            case "flipped byte":
                // Changes one bit in the body while the header and the file's length stay as they
                // were, so only a check of the contents can notice it.
                bad[headerEnd + 5] ^= 0x20;
                return bad;
            case "newer version":
                var text = System.Text.Encoding.UTF8.GetString(good);
                // Only the version in the header changes. If the header text were ever different,
                // nothing would be replaced, and the test would fail by loading generation 2.
                return System.Text.Encoding.UTF8.GetBytes(text.Replace("TFPREFS 1 ", "TFPREFS 2 ", StringComparison.Ordinal));
            case "entry count":
                var counted = System.Text.Encoding.UTF8.GetString(good);
                // SaveTwoGenerations stores two keys, hence the 2; the header now promises one
                // entry fewer than the body has.
                return System.Text.Encoding.UTF8.GetBytes(counted.Replace("count=2 ", "count=1 ", StringComparison.Ordinal));
            default:
                throw new ArgumentException(how);
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_main_file_loads_from_the_backup_and_is_kept_aside(string damage)
    {
        SaveTwoGenerations();
        var damaged = Damage(File.ReadAllBytes(MainPath), damage);
        File.WriteAllBytes(MainPath, damaged);

        using var log = Log.Capture();
        var store = new FilePrefsStore(folder.Path);

        Assert.Equal(1, store.GetInt("generation"));
        Assert.Equal("first", store.GetString("note"));
        Assert.Single(log.Messages(LogLevel.Warning));
        // The damaged bytes must survive unchanged under the new name, so that they can still be
        // examined or rescued.
        var aside = Assert.Single(folder.Names(), n => n.StartsWith(FilePrefsStore.FileName + ".corrupt-", StringComparison.Ordinal));
        Assert.Equal(damaged, File.ReadAllBytes(folder.File(aside)));

        // The next save must not rotate the damaged file over the good backup.
        store.SetInt("generation", 3);
        store.Save();
        File.Delete(MainPath);
        Assert.Equal(1, new FilePrefsStore(folder.Path).GetInt("generation"));
    }

    [Theory]
    [InlineData("garbage", "truncated body")]
    [InlineData("flipped byte", "empty")]
    [InlineData("missing", "garbage")]
    [InlineData("header only", "missing")]
    public void With_no_readable_file_the_bad_ones_are_kept_aside_and_the_store_starts_empty_with_one_warning(string mainDamage, string backupDamage)
    {
        SaveTwoGenerations();
        // The spaced copy is still good and would be loaded, so it has to go before the store can
        // have nothing readable.
        Directory.Delete(folder.File(SaveGenerations.FolderName), recursive: true);
        var originals = new Dictionary<string, byte[]>();
        foreach (var (path, damage) in new[] { (MainPath, mainDamage), (BackupPath, backupDamage) })
        {
            // A missing file is left out of the originals, so the test expects no set-aside copy
            // for it.
            if (damage == "missing")
            {
                File.Delete(path);
                continue;
            }

            originals[Path.GetFileName(path)] = Damage(File.ReadAllBytes(path), damage);
            File.WriteAllBytes(path, originals[Path.GetFileName(path)]);
        }

        using var log = Log.Capture();
        var store = new FilePrefsStore(folder.Path);

        Assert.Empty(store.Snapshot());
        Assert.Single(log.Entries, e => e.Level >= LogLevel.Warning);
        var names = folder.Names();
        // Equal counts prove that the damaged files were moved, not copied: with both damaged
        // there are two names, with one missing just one.
        Assert.Equal(originals.Count, names.Length);
        foreach (var (name, bytes) in originals)
        {
            var aside = Assert.Single(names, n => n.StartsWith(name + ".corrupt-", StringComparison.Ordinal));
            Assert.Equal(bytes, File.ReadAllBytes(folder.File(aside)));
        }

        store.SetInt("generation", 9);
        store.Save();
        // Clearing drops the earlier warning, so the empty log below speaks only for the reload
        // after a good save.
        log.Clear();
        Assert.Equal(9, new FilePrefsStore(folder.Path).GetInt("generation"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Damaged_files_found_twice_in_the_same_second_are_kept_under_different_names()
    {
        File.WriteAllText(MainPath, "junk");
        _ = new FilePrefsStore(folder.Path);
        File.WriteAllText(MainPath, "more junk");
        // Both stores normally open within one second, so a name built from the time alone would
        // clash and could lose the first file.
        _ = new FilePrefsStore(folder.Path);

        Assert.Equal(2, folder.Names().Count(n => n.Contains(".corrupt-", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("temporary file")]
    [InlineData("backup")]
    public void A_failed_save_keeps_the_old_file_and_the_data_and_the_next_save_writes_it(string blocked)
    {
        SaveTwoGenerations();
        var before = File.ReadAllBytes(MainPath);
        var blocker = blocked == "backup" ? BackupPath : TempPath;
        var store = new FilePrefsStore(folder.Path);

        // Something puts a folder in the way while the game runs.
        File.Delete(blocker);
        // The inner folder makes the blocker non-empty, so a plain, non-recursive delete cannot
        // clear it out of the way.
        Directory.CreateDirectory(Path.Combine(blocker, "occupied"));
        store.SetInt("generation", 3);
        using var log = Log.Capture();
        store.Save();

        Assert.False(store.LastSaveSucceeded);
        Assert.Single(log.Messages(LogLevel.Error));
        Assert.Equal(before, File.ReadAllBytes(MainPath));
        Assert.True(Directory.Exists(blocker), "a folder in the way is not ours to remove");
        // With the backup blocked, the temporary file must have been cleaned up. With the
        // temporary path blocked, the blocker itself still stands there, so both sides are false.
        Assert.Equal(blocked == "backup", !File.Exists(TempPath) && !Directory.Exists(TempPath));
        // The failed save must not lose the new value: memory holds 3 while the file still holds
        // 2, and the retry below writes it.
        Assert.Equal(3, store.GetInt("generation"));
        Assert.Equal(2, ReadGeneration(MainPath));

        Directory.Delete(blocker, recursive: true);
        store.Save();
        Assert.True(store.LastSaveSucceeded);
        Assert.Equal(3, new FilePrefsStore(folder.Path).GetInt("generation"));
    }

    /// <summary>The generation in one store file, read without opening a store (which would tidy the folder).</summary>
    private static int ReadGeneration(string path)
    {
        // The file is copied alone into a folder of its own, so no backup can stand in for it and
        // the folder under test stays as it is.
        var copy = new TempFolder();
        try
        {
            File.Copy(path, copy.File(FilePrefsStore.FileName));
            return new FilePrefsStore(copy.Path).GetInt("generation");
        }
        finally
        {
            copy.Dispose();
        }
    }

    [Fact]
    public void Saves_from_several_threads_at_once_all_succeed_and_leave_a_readable_file()
    {
        var store = new FilePrefsStore(folder.Path);
        using var log = Log.Capture();
        // Each thread writes its own key, and its last save comes after its last change. Whichever
        // save finishes last must therefore hold 100 for all four; a lower number means an older
        // state overwrote a newer one.
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (var i = 1; i <= 100; i++)
            {
                store.SetInt("thread" + t, i);
                store.Save();
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.Empty(log.Entries);
        var loaded = new FilePrefsStore(folder.Path);
        Assert.All(Enumerable.Range(0, 4), t => Assert.Equal(100, loaded.GetInt("thread" + t)));
    }

    /// <summary>
    /// Pairs each of the three store paths with each of seven obstacles, giving 21 cases.
    /// </summary>
    public static TheoryData<string, string> StandIns()
    {
        var data = new TheoryData<string, string>();
        foreach (var place in new[] { "main", "backup", "temporary" })
        {
            foreach (var kind in new[] { "folder", "pipe", "link to a device", "link to a folder", "link to nothing", "loop of links", "huge file" })
            {
                data.Add(place, kind);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(StandIns))]
    public void Anything_but_a_regular_file_at_a_store_path_is_never_read_and_never_blocks_a_save(string place, string kind)
    {
        SaveTwoGenerations();
        var path = place switch { "main" => MainPath, "backup" => BackupPath, _ => TempPath };
        PutInPlace(path, kind);

        var store = new FilePrefsStore(folder.Path);

        // A damaged main file falls back on the backup, one save older.
        Assert.Equal(place == "main" ? 1 : 2, store.GetInt("generation"));
        Assert.Equal(place == "main" ? PrefsLoadOutcome.FromBackup : PrefsLoadOutcome.Loaded, store.LoadOutcome);
        store.SetInt("generation", 3);
        store.Save();
        Assert.True(store.LastSaveSucceeded);
        Assert.Equal(3, new FilePrefsStore(folder.Path).GetInt("generation"));
        foreach (var p in new[] { MainPath, BackupPath })
        {
            // The save must have put real files at both paths. File.Exists is false for a folder,
            // and the link check catches a link that was written through instead of replaced.
            Assert.True(File.Exists(p) && new FileInfo(p).LinkTarget is null && new FileInfo(p).Length > 0, $"{p} is not a regular file");
        }
    }

    private void PutInPlace(string path, string kind)
    {
        // The regular file goes first, because a folder, pipe or link cannot be created where a
        // file already is.
        File.Delete(path);
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case "pipe":
                // Opening a pipe for reading waits for a writer, and none ever comes, so a store
                // that tried would hang the test.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }

                break;
            case "link to a device":
                // This device yields zeros without end, so reading it to the end would never
                // finish.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "link to a folder":
                Directory.CreateDirectory(folder.File("elsewhere"));
                File.CreateSymbolicLink(path, folder.File("elsewhere"));
                break;
            case "link to nothing":
                File.CreateSymbolicLink(path, folder.File("gone"));
                break;
            case "loop of links":
                // The two links point at each other, so following either one never reaches a file.
                File.CreateSymbolicLink(path, path + ".other");
                File.CreateSymbolicLink(path + ".other", path);
                break;
            case "huge file":
                using (var huge = File.Create(path))
                {
                    // Setting the length makes the file one byte over the limit without writing
                    // its contents.
                    huge.SetLength(FilePrefsStore.MaxFileBytes + 1L);
                }

                break;
            default:
                throw new ArgumentException(kind);
        }
    }

    [Fact]
    public void Background_saves_collapse_into_the_newest_and_never_overwrite_a_later_save()
    {
        var store = new FilePrefsStore(folder.Path);
        for (var i = 1; i <= 200; i++)
        {
            store.SetInt("generation", i);
            // Each call may still be waiting or running when the next arrives, so up to 200 older
            // states compete with the direct save of 201 below.
            store.SaveInBackground();
        }

        store.SetInt("generation", 201);
        store.Save();
        // Waiting comes before the checks, because a background save still running could change
        // the file or leave its temporary file in view.
        store.WaitForBackgroundSaves();

        Assert.True(store.LastSaveSucceeded);
        Assert.Equal(201, new FilePrefsStore(folder.Path).GetInt("generation"));
        Assert.DoesNotContain(folder.Names(), n => n.EndsWith(".tmp", StringComparison.Ordinal));
    }
}
