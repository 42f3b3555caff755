/*
 * Checks the preferences store through the files it leaves behind: values are set and saved by one
 * instance, then read by another one opened on the same folder. The first tests cover values,
 * keys, types and the dirty flag. The later ones put damaged files in place, stop a save halfway
 * or block it, and then look at which of prefs.json, its .bak, its .tmp and the .corrupt- copies
 * exist and which of them the values came from. Warnings are counted from a number taken just
 * before the step under test.
 */
using Handheld.Engine.Storage;
using Handheld.Tests;

namespace Handheld.Engine.Tests.Storage;

public sealed class PreferencesStoreTests : EngineTest
{
    private readonly TempFolder dir = new();

    public override void Dispose()
    {
        dir.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Builds a new instance from the files, so an answer cannot come from the memory of the store
    /// that did the saving.
    /// </summary>
    private PreferencesStore Reopen() => PreferencesStore.Open(dir.Path);

    /// <summary>
    /// Comparing bits tells -0 from 0, which == calls equal, and lets NaN match itself, which ==
    /// never does.
    /// </summary>
    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    private int WarningsSince(int before) => Log.WarningCount - before;

    public static TheoryData<float> Floats => new()
    {
        0f, -0f, 0.1f, 1f / 3f, -2.5f, 1e-38f, float.Epsilon, -float.Epsilon, 1.17549435e-38f,
        float.MaxValue, float.MinValue, 16777217f, 123456.789f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    // Exact bits survive, including -0 and the non-finite values (stored as text, since JSON numbers cannot hold them).
    [Theory, MemberData(nameof(Floats))]
    public void A_float_reads_back_with_the_same_bits_after_a_reopen(float value)
    {
        var s = Reopen();
        s.SetFloat("f", value);
        Assert.True(s.Save());
        // The default 42 is not among the cases, so a lost key cannot pass as a value that was
        // read.
        Assert.Equal(Bits(value), Bits(Reopen().GetFloat("f", 42f)));
    }

    [Fact]
    public void Many_random_floats_and_ints_round_trip_through_one_file()
    {
        var rng = new System.Random(1234);
        var floats = new float[2000];
        var ints = new int[500];
        var s = Reopen();
        for (int i = 0; i < floats.Length; i++)
        {
            float f;
            // A random NaN can carry payload bits that a text form does not keep, so NaN is drawn
            // again here; the theory above covers float.NaN itself.
            do f = BitConverter.Int32BitsToSingle(rng.Next(int.MinValue, int.MaxValue)); while (float.IsNaN(f));
            floats[i] = f;
            s.SetFloat("f" + i, f);
        }
        for (int i = 0; i < ints.Length; i++) s.SetInt("i" + i, ints[i] = rng.Next(int.MinValue, int.MaxValue));
        Assert.True(s.Save());

        var r = Reopen();
        for (int i = 0; i < floats.Length; i++) Assert.Equal(Bits(floats[i]), Bits(r.GetFloat("f" + i)));
        for (int i = 0; i < ints.Length; i++) Assert.Equal(ints[i], r.GetInt("i" + i));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void An_int_reads_back_after_a_reopen(int value)
    {
        var s = Reopen();
        s.SetInt("i", value);
        Assert.True(s.Save());
        // The default 7 differs from each case, so a missing key fails the test.
        Assert.Equal(value, Reopen().GetInt("i", 7));
    }

    [Theory]
    [InlineData("")]
    [InlineData("plain")]
    [InlineData("Ça déborde à l'été — ñ ß Ł ő")]
    [InlineData("日本語のテキスト")]
    [InlineData("emoji 😀🎮 and a ZWJ 👩‍👩‍👧")]
    [InlineData("quotes \" ' and \\ backslash")]
    [InlineData("line\nbreak\r\ttab")]
    [InlineData("control \u0000 \u0001 \u001f and \u2028 separator")]
    [InlineData("{\"json\":[1,2,{\"k\":null}]}")]
    [InlineData("<script>&amp;</script>")]
    public void A_string_reads_back_after_a_reopen_and_so_do_unusual_keys(string value)
    {
        var s = Reopen();
        s.SetString("s", value);
        s.SetInt(value, 5); // the same text as a key
        Assert.True(s.Save());
        var r = Reopen();
        Assert.Equal(value, r.GetString("s", "default"));
        Assert.Equal(5, r.GetInt(value));
    }

    [Fact]
    public void Absent_keys_give_the_defaults()
    {
        var s = Reopen();
        Assert.Equal(0, s.GetInt("none"));
        Assert.Equal(-3, s.GetInt("none", -3));
        Assert.Equal(0f, s.GetFloat("none"));
        Assert.Equal(1.5f, s.GetFloat("none", 1.5f));
        Assert.Equal("", s.GetString("none"));
        Assert.Equal("EN", s.GetString("none", "EN"));
        Assert.False(s.HasKey("none"));
        Assert.Null(s.KindOf("none"));
    }

    // Reading a key as another type than it was stored with gives the default, the stored value is untouched.
    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    public void A_key_read_as_another_type_gives_the_default(string storedAs)
    {
        var s = Reopen();
        switch (storedAs)
        {
            case "int": s.SetInt("k", 12); break;
            case "float": s.SetFloat("k", 12f); break;
            default: s.SetString("k", "12"); break;
        }
        // Just one of the three getters may return the stored value. The number 12 would convert
        // easily between the types, so this also shows that no conversion takes place.
        Assert.Equal(storedAs == "int" ? 12 : -1, s.GetInt("k", -1));
        Assert.Equal(storedAs == "float" ? 12f : -1f, s.GetFloat("k", -1f));
        Assert.Equal(storedAs == "string" ? "12" : "d", s.GetString("k", "d"));
        Assert.True(s.HasKey("k"));
    }

    [Fact]
    public void Setting_a_key_with_another_type_replaces_the_value()
    {
        var s = Reopen();
        s.SetInt("k", 1);
        s.SetString("k", "one");
        Assert.True(s.Save());
        var r = Reopen();
        Assert.Equal(PreferenceKind.String, r.KindOf("k"));
        Assert.Equal("one", r.GetString("k"));
        Assert.Equal(0, r.GetInt("k"));
        // One entry, not two: a key has a single kind at a time, and setting it as a string
        // removed the int.
        Assert.Equal(1, r.Count);
    }

    [Fact]
    public void DeleteKey_and_DeleteAll_survive_a_reopen()
    {
        var s = Reopen();
        s.SetInt("a", 1);
        s.SetFloat("b", 2f);
        s.SetString("c", "3");
        Assert.True(s.Save());

        s = Reopen();
        s.DeleteKey("b");
        // Deleting an absent key is allowed and does nothing.
        s.DeleteKey("never-there");
        Assert.False(s.HasKey("b"));
        Assert.True(s.Save());
        s = Reopen();
        // The comparison respects order, so this also pins the order in which Keys lists the
        // names.
        Assert.Equal(new[] { "a", "c" }, s.Keys);

        s.DeleteAll();
        Assert.Equal(0, s.Count);
        Assert.True(s.Save());
        Assert.Empty(Reopen().Keys);
    }

    [Fact]
    public void Only_real_changes_make_the_store_dirty()
    {
        var s = Reopen();
        Assert.False(s.IsDirty);
        s.SetInt("a", 1);
        s.SetFloat("f", 0f);
        Assert.True(s.IsDirty);
        Assert.True(s.Save());
        Assert.False(s.IsDirty);

        // Writing the values already held, or deleting an absent key, must leave the flag alone;
        // otherwise calls that change nothing would lead to needless saves.
        s.SetInt("a", 1);
        s.SetFloat("f", 0f);
        s.DeleteKey("missing");
        Assert.False(s.IsDirty);

        s.SetFloat("f", -0f); // another value bit for bit
        Assert.True(s.IsDirty);
    }

    [Fact]
    public void Null_text_is_stored_as_empty_and_a_null_key_is_refused()
    {
        var s = Reopen();
        s.SetString("s", null);
        Assert.Equal("", s.GetString("s", "d"));
        Assert.Equal(PreferenceKind.String, s.KindOf("s"));
        Assert.Throws<ArgumentNullException>(() => s.GetInt(null!));
        Assert.Throws<ArgumentNullException>(() => s.SetInt(null!, 1));
    }

    [Fact]
    public void The_folder_is_created_at_the_first_save_and_holds_only_the_file()
    {
        var folder = dir.File("deep/er");
        var s = PreferencesStore.Open(folder);
        // Opening only reads. A folder that does not exist counts as an empty store and is not
        // created yet.
        Assert.False(Directory.Exists(folder));
        s.SetInt("a", 1);
        Assert.True(s.Save());
        // The first save finds no earlier file to keep, so there is no backup yet.
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(folder).Select(Path.GetFileName));
        s.SetInt("a", 2);
        Assert.True(s.Save());
        // The previous good file is kept once as the backup; no temporary file is left behind.
        Assert.Equal(new[] { "prefs.json", "prefs.json.bak" }, Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        // The backup is one save behind: it holds 1 while the main file holds 2.
        Assert.Contains("\"a\":1", File.ReadAllText(Path.Combine(folder, "prefs.json.bak")));
        Assert.Equal(2, PreferencesStore.Open(folder).GetInt("a"));
    }

    [Fact]
    public void The_file_is_compact_sorted_utf8_json()
    {
        var s = Reopen();
        s.SetString("z", "é😀");
        s.SetInt("b", 2);
        s.SetInt("a", 1);
        s.SetFloat("f", 0.1f);
        Assert.True(s.Save());
        var text = File.ReadAllText(dir.File("prefs.json"));
        // The keys were set in the order z, b, a, f. The sections have a fixed order and the names
        // are sorted inside each, so equal content gives equal text. The é is written as itself,
        // the emoji as an escaped surrogate pair.
        Assert.Equal("{\"format\":1,\"ints\":{\"a\":1,\"b\":2},\"floats\":{\"f\":0.1},\"strings\":{\"z\":\"é\\uD83D\\uDE00\"}}", text);
    }

    // ---- damaged files ----

    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "torn", "{\"format\":1,\"ints\":{\"a\":1,\"b\":" },
        { "garbage", "\u0007\u0000 not json at all \u00ff" },
        { "empty", "" },
        { "array", "[1,2,3]" },
        { "section is not an object", "{\"format\":1,\"ints\":[1]}" },
    };

    [Theory, MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_with_a_warning_and_the_store_starts_empty(string kind, string content)
    {
        // The kind only labels the case in the test report.
        _ = kind;
        File.WriteAllText(dir.File("prefs.json"), content);
        int warnings = Log.WarningCount;

        var s = Reopen();

        Assert.Equal(0, s.Count);
        Assert.Equal(1, WarningsSince(warnings));
        Assert.Contains(Log.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains("starting empty"));
        var names = dir.Names();
        // A single name shows that the file was renamed, not copied: prefs.json itself is gone
        // until the next save.
        var aside = Assert.Single(names);
        Assert.StartsWith("prefs.json.corrupt-", aside);
        Assert.Equal(content, File.ReadAllText(dir.File(aside)));

        // The store works on: the next save writes a good file next to the one kept aside.
        s.SetInt("a", 3);
        Assert.True(s.Save());
        Assert.Equal(3, Reopen().GetInt("a"));
        Assert.Contains(aside, dir.Names());
    }

    [Fact]
    public void Values_of_the_wrong_json_type_are_left_out_and_the_file_is_copied_aside()
    {
        // One good value stands beside the bad ones in each section. 3000000000 is above
        // int.MaxValue (2147483647), 1.5 is no whole number, and 1e39 is beyond the float range of
        // about 3.4e38. "Infinity" is text but valid, because non-finite floats are stored that
        // way.
        const string content = "{\"format\":1,\"ints\":{\"a\":1,\"bad\":\"x\",\"big\":3000000000,\"frac\":1.5}," +
                               "\"floats\":{\"f\":2.5,\"g\":true,\"h\":\"Infinity\",\"huge\":1e39},\"strings\":{\"s\":\"t\",\"n\":null}}";
        File.WriteAllText(dir.File("prefs.json"), content);
        int warnings = Log.WarningCount;

        var s = Reopen();

        Assert.Equal(new[] { "a", "f", "h", "s" }, s.Keys);
        Assert.Equal(float.PositiveInfinity, s.GetFloat("h"));
        // One warning covers the whole file, however many values were left out.
        Assert.Equal(1, WarningsSince(warnings));
        Assert.Contains(dir.Names(), n => n.StartsWith("prefs.json.corrupt-", StringComparison.Ordinal));
        // The file still parses, so it is copied aside and stays in place, unlike a file that
        // cannot be parsed, which is moved.
        Assert.Contains("prefs.json", dir.Names());
    }

    // The wrongly typed values come back from the backup, and the backup is never replaced by the damaged file:
    // after open, save, another save and a reopen it still holds every value it held.
    [Fact]
    public void Wrongly_typed_values_come_back_from_the_backup_and_the_backup_survives_the_next_saves()
    {
        var s = Reopen();
        s.SetInt("LEVEL1", 7);
        s.SetInt("CANDY1", 40);
        s.SetString("NAME1", "Ana");
        s.SetFloat("VOLUME1", 0.5f);
        Assert.True(s.Save());
        s.SetInt("CANDY1", 45);
        Assert.True(s.Save()); // the first file is the backup now
        // The backup now holds LEVEL1 7, CANDY1 40, NAME1 "Ana" and VOLUME1 0.5, while the main
        // file had CANDY1 45.
        var backup = File.ReadAllBytes(dir.File("prefs.json.bak"));
        // Readable JSON, two values of the wrong type.
        File.WriteAllText(dir.File("prefs.json"),
            "{\"format\":1,\"ints\":{\"CANDY1\":50,\"LEVEL1\":\"7\"},\"floats\":{\"VOLUME1\":\"loud\"},\"strings\":{\"NAME1\":\"Ana\"}}");

        var r = Reopen();

        // The merge goes key by key. LEVEL1 and VOLUME1 are unusable in the main file and come
        // from the backup; CANDY1 is readable there, so its 50 wins over the backup's 40.
        Assert.Equal(7, r.GetInt("LEVEL1"));
        Assert.Equal(0.5f, r.GetFloat("VOLUME1"));
        Assert.Equal(50, r.GetInt("CANDY1")); // the damaged file's readable values are the newest
        // The merged values exist in no single file yet, so the store counts as changed until it
        // is saved.
        Assert.True(r.IsDirty);
        Assert.Contains(dir.Names(), n => n.StartsWith("prefs.json.corrupt-", StringComparison.Ordinal));
        Assert.True(r.Save());
        r.SetInt("CANDY1", 51);
        Assert.True(r.Save());
        // Two saves were made and neither rotated. An instance that loaded a damaged file leaves
        // the backup alone for more than its first save.
        Assert.Equal(backup, File.ReadAllBytes(dir.File("prefs.json.bak")));

        var again = Reopen();
        Assert.Equal(7, again.GetInt("LEVEL1"));
        Assert.Equal(51, again.GetInt("CANDY1"));
        // A clean load: saving rotates again.
        again.SetInt("CANDY1", 52);
        Assert.True(again.Save());
        Assert.Equal(52, Reopen().GetInt("CANDY1"));
        Assert.NotEqual(backup, File.ReadAllBytes(dir.File("prefs.json.bak")));
    }

    [Fact]
    public void Wrongly_typed_values_the_backup_lacks_stay_out_and_the_file_is_not_rotated_over_it()
    {
        var s = Reopen();
        s.SetInt("CANDY1", 40);
        Assert.True(s.Save());
        s.SetInt("CANDY1", 41);
        Assert.True(s.Save());
        var backup = File.ReadAllBytes(dir.File("prefs.json.bak"));
        // The backup holds only CANDY1 40, so there is nothing to recover LEVEL1 from.
        File.WriteAllText(dir.File("prefs.json"), "{\"format\":1,\"ints\":{\"CANDY1\":41,\"LEVEL1\":\"7\"}}");

        var r = Reopen();

        Assert.False(r.HasKey("LEVEL1"));
        Assert.Equal(41, r.GetInt("CANDY1"));
        r.SetInt("CANDY1", 42);
        Assert.True(r.Save());
        // Rotation is held back because the loaded file was damaged, even though the backup had
        // nothing to add.
        Assert.Equal(backup, File.ReadAllBytes(dir.File("prefs.json.bak")));
    }

    [Fact]
    public void A_damaged_file_with_a_good_backup_restores_the_backup()
    {
        var s = Reopen();
        s.SetInt("coins", 10);
        Assert.True(s.Save());
        s.SetInt("coins", 20);
        Assert.True(s.Save());
        File.WriteAllText(dir.File("prefs.json"), "{\"format\":1,\"ints\":{\"coi");
        int warnings = Log.WarningCount;

        var r = Reopen();

        // The backup is one save behind, so the restored value is 10; the 20 was only in the torn
        // file.
        Assert.Equal(10, r.GetInt("coins"));
        Assert.Equal(1, WarningsSince(warnings));
        Assert.Contains(Log.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains("backup"));
        // The restored store starts out dirty, so that a save puts a good prefs.json back.
        Assert.True(r.IsDirty);
        Assert.True(r.Save());
        Assert.Equal(10, Reopen().GetInt("coins"));
    }

    [Fact]
    public void A_damaged_file_and_a_damaged_backup_are_both_moved_aside()
    {
        // Neither text is valid JSON, so both the file and its fallback fail to load.
        File.WriteAllText(dir.File("prefs.json"), "{");
        File.WriteAllText(dir.File("prefs.json.bak"), "}");
        int warnings = Log.WarningCount;

        var s = Reopen();

        Assert.Equal(0, s.Count);
        // Two files are set aside, but the failed opening is reported once.
        Assert.Equal(1, WarningsSince(warnings));
        Assert.Equal(2, dir.Names().Count(n => n.Contains(".corrupt-", StringComparison.Ordinal)));
        Assert.DoesNotContain("prefs.json", dir.Names());
    }

    // ---- crashes and disk errors while saving ----

    [Fact]
    public void A_crash_after_the_temp_file_is_written_leaves_the_old_file_and_the_stale_temp_is_cleaned()
    {
        var s = Reopen();
        s.SetInt("level", 4);
        Assert.True(s.Save());

        s.SetInt("level", 5);
        // Save stops after this step and returns false, leaving the files as a process that died
        // there would. The temp file is whole and holds 5, while prefs.json still holds 4.
        s.crashAt = step => step == PreferencesStore.SaveStep.TempWritten;
        Assert.False(s.Save());
        Assert.True(File.Exists(dir.File("prefs.json.tmp")));

        int warnings = Log.WarningCount;
        var r = Reopen();
        // As long as the main file is good it wins, even over a complete and newer temp file: that
        // save was never reported as done. No warning is due, since nothing reported was lost.
        Assert.Equal(4, r.GetInt("level"));
        Assert.Equal(0, WarningsSince(warnings));
        Assert.False(File.Exists(dir.File("prefs.json.tmp")));
        Assert.False(r.IsDirty);
    }

    [Fact]
    public void A_stale_torn_temp_file_is_ignored_at_open()
    {
        var s = Reopen();
        s.SetString("name", "Ana");
        Assert.True(s.Save());
        File.WriteAllText(dir.File("prefs.json.tmp"), "{\"format\":1,\"strings\":{\"name\":\"Bo");

        var r = Reopen();

        Assert.Equal("Ana", r.GetString("name"));
        // The torn file is deleted and not kept under a .corrupt- name.
        Assert.Equal(new[] { "prefs.json" }, dir.Names());
    }

    // Between the two renames the main file is gone: a whole temp file is the newest save, a torn one is not.
    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 4)]
    public void A_crash_between_the_two_renames_opens_the_newest_whole_file(bool tornTemp, int expected)
    {
        var s = Reopen();
        s.SetInt("level", 4);
        Assert.True(s.Save());
        s.SetInt("level", 5);
        // At this step prefs.json has become the backup, holding 4, and the temp file, holding 5,
        // has not yet taken its place.
        s.crashAt = step => step == PreferencesStore.SaveStep.BackupMade;
        Assert.False(s.Save());
        Assert.False(File.Exists(dir.File("prefs.json")));
        if (tornTemp)
        {
            // The JSON ends with two closing braces. Cutting them off makes the file unparseable,
            // as a half-finished write would.
            var bytes = File.ReadAllBytes(dir.File("prefs.json.tmp"));
            File.WriteAllBytes(dir.File("prefs.json.tmp"), bytes[..^2]);
        }
        int warnings = Log.WarningCount;

        var r = Reopen();

        // A whole temp file gives 5. A torn one is passed over for the backup, which gives 4.
        Assert.Equal(expected, r.GetInt("level"));
        // Both cases warn, because the main file was missing although other files of the store
        // were there.
        Assert.Equal(1, WarningsSince(warnings));
        Assert.False(File.Exists(dir.File("prefs.json.tmp")));
        // Saving must work normally after the recovery, and the recovered value has to be written
        // along with the new one.
        r.SetInt("after", 1);
        Assert.True(r.Save());
        var again = Reopen();
        Assert.Equal(expected, again.GetInt("level"));
        Assert.Equal(1, again.GetInt("after"));
    }

    [Fact]
    public void A_save_the_disk_refuses_keeps_the_old_file_and_every_value_in_memory()
    {
        var s = Reopen();
        s.SetInt("level", 4);
        Assert.True(s.Save());
        var before = File.ReadAllBytes(dir.File("prefs.json"));
        // A folder where the temporary file goes makes every write of it fail, on every system.
        Directory.CreateDirectory(dir.File("prefs.json.tmp"));
        s.SetInt("level", 5);
        s.SetString("name", "Ana");

        // Two saves fail, but just one error is expected in the log.
        ExpectErrors(1);
        Assert.False(s.Save());
        Assert.False(s.Save()); // a retry is a warning, not a second alarm

        Assert.Contains(Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("could not be saved"));
        Assert.Equal(2, s.FailedSaves);
        Assert.NotNull(s.SaveProblem);
        Assert.Equal(before, File.ReadAllBytes(dir.File("prefs.json")));
        // A failed save must not clear the flag or drop values, or a later save would have nothing
        // to write.
        Assert.True(s.IsDirty);
        Assert.Equal(5, s.GetInt("level"));

        Directory.Delete(dir.File("prefs.json.tmp"));
        // With the obstacle gone the same instance saves both pending changes, and success resets
        // the failure count and the problem.
        Assert.True(s.Save());
        Assert.Null(s.SaveProblem);
        Assert.Equal(0, s.FailedSaves);
        var r = Reopen();
        Assert.Equal(5, r.GetInt("level"));
        Assert.Equal("Ana", r.GetString("name"));
    }

    [Fact]
    public void A_memory_store_saves_nowhere()
    {
        var s = PreferencesStore.InMemory();
        s.SetInt("a", 1);
        // With no file behind it, a save still succeeds and clears the dirty flag, so callers need
        // no special case.
        Assert.True(s.Save());
        Assert.False(s.IsDirty);
        Assert.Null(s.FilePath);
        Assert.Equal(1, s.GetInt("a"));
    }
}
