/*
 * Tests how Preferences keeps ints, floats and strings in one JSON file, from the reading at start
 * to the merging at each save. Preferences is reached through static calls, so a test opens a
 * HeadlessHost on its own folder to load the file and then opens another to see what reached the
 * disk. Files planted before a host is built exercise loading. Files rewritten while a host is
 * running play a second copy of the game, whose changes the next save has to take in. Warnings and
 * errors are checked through the host's in-memory log.
 */
using Vorthane.Engine;

namespace Vorthane.Engine.Tests.Storage;

public class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the random name gives each
    /// case its own folder. This line only makes the path; a test that plants a file before the
    /// first host must create the folder itself.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vorthane-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so cleanup passes over it as it does over a file still in use. Other
        // exceptions still surface.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Values_survive_a_restart_and_absent_keys_read_as_defaults()
    {
        // This host is disposed at the closing brace, before the next one is built, so the values
        // read below have to come from the file.
        using (new HeadlessHost(dir))
        {
            Assert.Equal(0, Preferences.GetInt("missing"));
            Assert.Equal(7, Preferences.GetInt("missing", 7));
            Assert.Equal("", Preferences.GetString("missing"));
            Preferences.SetInt("tumbling_ad_loaded", 1);
            Preferences.SetFloat("scrollRectVerticPos", 0.25f);
            Preferences.SetString("todaySecondTime", "2026-12-24");
        }
        using (new HeadlessHost(dir))
        {
            Assert.Equal(1, Preferences.GetInt("tumbling_ad_loaded"));
            Assert.Equal(0.25f, Preferences.GetFloat("scrollRectVerticPos"));
            Assert.Equal("2026-12-24", Preferences.GetString("todaySecondTime"));
            Assert.Equal(0, Preferences.GetInt("todaySecondTime")); // a key holds one kind of value
        }
        // Saves go through temporary files ending in .tmp, and none may be left once both hosts
        // are closed.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    /// <summary>
    /// Each case makes the whole file unreadable: broken syntax, a root or section that is not an
    /// object, a value of the wrong kind, or a repeated key. The last case, 99999999999999999999,
    /// is too large even for a 64-bit integer. A number that merely misses the 32-bit range is
    /// treated more gently, by dropping that key alone.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"a\": \"not a number\"}}")]
    [InlineData("{\"ints\": {\"a\": 1, \"a\": 2}}")]
    [InlineData("{\"ints\": {\"a\": 1e40}}")]
    [InlineData("{\"ints\": [1, 2], \"strings\": {\"b\": \"kept\"}}")]
    [InlineData("{\"strings\": \"x\"}")]
    [InlineData("{\"floats\": 0.5}")]
    [InlineData("{\"ints\": {\"a\": null}}")]
    [InlineData("{\"ints\": {\"a\": [1]}}")]
    [InlineData("{\"floats\": {\"a\": {\"b\": 1}}}")]
    [InlineData("{\"ints\": {\"a\": 99999999999999999999}}")]
    public void A_corrupt_file_is_moved_aside_with_a_warning_and_the_game_starts_empty(string content)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, Preferences.FileName), content);
        using var host = new HeadlessHost(dir);
        Assert.Equal(0, Preferences.GetInt("a"));
        Assert.True(host.Memory.Contains("moved it to", LogLevel.Warning));
        // Exactly one file is set aside, and its text must equal the planted text, so that a
        // player's data can still be recovered by hand.
        var aside = Assert.Single(Directory.GetFiles(dir, Preferences.FileName + ".unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        Preferences.SetInt("a", 3);
        // The test has not disposed the first host yet, so the 3 must already be on disk from
        // SetInt itself and not wait for a shutdown.
        using var again = new HeadlessHost(dir);
        Assert.Equal(3, Preferences.GetInt("a"));
    }
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_float_json_cannot_hold_is_refused_with_an_error_and_later_changes_still_save(float value)
    {
        using (var host = new HeadlessHost(dir))
        {
            Preferences.SetFloat("speed", 1.5f);
            // JSON has no literal for NaN or infinity. The call must leave the earlier 1.5 in
            // place, because a bad value kept in memory would make each later save fail, including
            // the one for "after" below.
            Preferences.SetFloat("speed", value);
            Assert.Equal(1.5f, Preferences.GetFloat("speed"));
            Assert.True(host.Memory.Contains("speed", LogLevel.Error));
            Preferences.SetInt("after", 4);
        }
        using (new HeadlessHost(dir))
        {
            Assert.Equal(1.5f, Preferences.GetFloat("speed"));
            Assert.Equal(4, Preferences.GetInt("after"));
        }
    }

    private void WriteFile(string content)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, Preferences.FileName), content);
    }

    [Fact]
    public void A_file_too_large_to_be_ours_is_moved_aside_whole_and_not_rewritten_on_every_change()
    {
        // Valid JSON, two megabytes of it: reading it is possible, keeping it is not.
        var content = "{\"strings\": {\"pad\": \"" + new string('x', 2 << 20) + "\"}, \"ints\": {\"a\": 1}}";
        WriteFile(content);
        using var host = new HeadlessHost(dir);
        Assert.Equal(0, Preferences.GetInt("a"));
        Assert.True(host.Memory.Contains("bytes", LogLevel.Warning));
        var aside = Assert.Single(Directory.GetFiles(dir, Preferences.FileName + ".unreadable-*"));
        // The text is pure ASCII and is written as UTF-8 without a byte order mark, so its
        // character count equals the file's byte count.
        Assert.Equal(content.Length, new FileInfo(aside).Length);
        Preferences.SetInt("a", 2);
        Assert.True(new FileInfo(Path.Combine(dir, Preferences.FileName)).Length < 1000, "the new file holds only what the game wrote");
    }

    /// <summary>
    /// The integers lie outside 32 bits but fit in 64. Cut down to 32 bits, 4294967296 would
    /// silently become 0 and 4294967297 would become 1, so the reader has to check the range and
    /// not just cast. 1e39 is beyond the largest float, about 3.4e38, and 1e400 is beyond even a
    /// double.
    /// </summary>
    [Theory]
    [InlineData("ints", "4294967296")]
    [InlineData("ints", "4294967297")]
    [InlineData("ints", "-2147483649")]
    [InlineData("floats", "1e39")]
    [InlineData("floats", "-1e39")]
    [InlineData("floats", "1e400")]
    public void A_stored_number_out_of_its_range_is_read_as_unset_with_a_warning_and_the_rest_is_kept(string section, string number)
    {
        WriteFile(section == "ints"
            ? $"{{\"ints\": {{\"bad\": {number}, \"keptInt\": 3}}, \"strings\": {{\"kept\": \"yes\"}}}}"
            : $"{{\"floats\": {{\"bad\": {number}}}, \"ints\": {{\"keptInt\": 3}}, \"strings\": {{\"kept\": \"yes\"}}}}");
        using (var host = new HeadlessHost(dir))
        {
            Assert.False(Preferences.HasKey("bad"));
            Assert.Equal(0, Preferences.GetInt("bad"));
            Assert.Equal(0f, Preferences.GetFloat("bad"));
            Assert.Equal("yes", Preferences.GetString("kept"));
            Assert.Equal(3, Preferences.GetInt("keptInt"));
            Assert.Equal(1, host.Memory.Count("\"bad\"", LogLevel.Warning)); // the key is named in the log, once
            Assert.Empty(Directory.GetFiles(dir, Preferences.FileName + ".unreadable-*"));

            // The first save must neither throw nor write the bad value back.
            Preferences.SetInt("after", 1);
            Assert.False(host.Memory.Contains("could not be written", LogLevel.Error));
            // The count is still 1 after a save, so saving must not report the dropped key a
            // second time.
            Assert.Equal(1, host.Memory.Count("\"bad\"", LogLevel.Warning));
        }
        using (var again = new HeadlessHost(dir))
        {
            Assert.Equal(1, Preferences.GetInt("after"));
            Assert.Equal("yes", Preferences.GetString("kept"));
            Assert.False(again.Memory.Contains("bad", LogLevel.Warning), "the bad value is gone from the file");
        }
    }

    [Fact]
    public void A_save_merges_this_copys_changes_with_what_another_copy_wrote_since()
    {
        // The outer host stays open throughout and keeps its own view of the file, while the test
        // writes to disk behind its back. Each SetInt or DeleteKey below must read the file again
        // and apply only this copy's own changes to it.
        using var host = new HeadlessHost(dir);
        Preferences.SetInt("mine", 1);
        Preferences.SetInt("gone", 1);
        Preferences.SetInt("both", 1);

        // Another copy of the game, on the same folder, saves meanwhile: it adds a key, changes one
        // this copy also changes later, and still has the key this copy deletes.
        File.WriteAllText(Path.Combine(dir, Preferences.FileName),
            "{\"ints\": {\"mine\": 1, \"gone\": 1, \"both\": 5, \"cutsoap_ad_loaded\": 1}, \"floats\": {}, \"strings\": {}}");
        // The file holds 5 for this key by now. The key changed here wins, so 2 is stored, while
        // keys this copy did not touch keep what the other copy wrote.
        Preferences.SetInt("both", 2);
        Preferences.DeleteKey("gone");

        Assert.Equal(1, Preferences.GetInt("cutsoap_ad_loaded")); // this copy reads what the other earned
        using (new HeadlessHost(dir))
        {
            Assert.Equal(1, Preferences.GetInt("cutsoap_ad_loaded"));
            Assert.Equal(1, Preferences.GetInt("mine"));
            Assert.Equal(2, Preferences.GetInt("both"));
            Assert.False(Preferences.HasKey("gone"));

            // Deleting everything means everything, not only what this copy had read.
            File.WriteAllText(Path.Combine(dir, Preferences.FileName), "{\"ints\": {\"late\": 1}}");
            Preferences.DeleteAll();
            Preferences.SetInt("fresh", 1);
        }
        using (new HeadlessHost(dir))
        {
            Assert.False(Preferences.HasKey("late"));
            Assert.Equal(1, Preferences.GetInt("fresh"));
        }
    }

    [Fact]
    public void A_copy_that_rewrites_the_file_to_the_same_length_between_two_saves_is_still_merged()
    {
        using var host = new HeadlessHost(dir);
        Preferences.SetInt("mine", 1);
        Preferences.SetInt("theirs", 1);
        var path = Path.Combine(dir, Preferences.FileName);
        var before = File.ReadAllText(path);
        // The other copy changes one digit: the file keeps its length, only its write time tells.
        var after = before.Replace("\"theirs\": 1", "\"theirs\": 7", StringComparison.Ordinal);
        // The replacement depends on the exact spacing in the file. Without this check, a change
        // of format would leave the text as it was and the test would prove nothing.
        Assert.NotEqual(before, after);
        File.WriteAllText(path, after);
        File.SetLastWriteTimeUtc(path, File.GetLastWriteTimeUtc(path).AddSeconds(1)); // however coarse the clock

        Preferences.SetInt("mine", 2);
        // This copy set "theirs" to 1 itself, but that change was already saved, so it no longer
        // counts as pending and the other copy's 7 stands.
        Assert.Equal(7, Preferences.GetInt("theirs"));
        using (new HeadlessHost(dir))
        {
            Assert.Equal(7, Preferences.GetInt("theirs"));
            Assert.Equal(2, Preferences.GetInt("mine"));
        }
    }

    [Fact]
    public void The_file_is_indented_json_with_the_sections_in_turn_and_keys_in_ordinal_order()
    {
        using (new HeadlessHost(dir))
        {
            Preferences.SetString("名字", "豌豆 \"quoted\" <b>");
            Preferences.SetInt("b", -3);
            Preferences.SetFloat("x", 0.1f);
            Preferences.SetInt("a", int.MaxValue);
            Preferences.SetInt("B", 2);
        }
        // The keys were set as b, a, B and must come out as B, a, b, since ordinal order compares
        // character codes: 66, 97, 98. The float is widened to double before writing, so 0.1f
        // appears with its extra digits. The relaxed encoder leaves the Chinese text and the angle
        // brackets unescaped.
        var expected = new System.Text.Json.Nodes.JsonObject
        {
            ["ints"] = new System.Text.Json.Nodes.JsonObject { ["B"] = 2L, ["a"] = (long)int.MaxValue, ["b"] = -3L },
            ["floats"] = new System.Text.Json.Nodes.JsonObject { ["x"] = (double)0.1f },
            ["strings"] = new System.Text.Json.Nodes.JsonObject { ["名字"] = "豌豆 \"quoted\" <b>" },
        }.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        Assert.Equal(expected, File.ReadAllText(Path.Combine(dir, Preferences.FileName)));
    }

    [Fact]
    public void A_file_another_copy_damaged_is_moved_aside_at_the_next_save_and_the_changes_still_land()
    {
        using var host = new HeadlessHost(dir);
        Preferences.SetInt("a", 1);
        // The host loaded long before this damage, so it is the save made by the next SetInt that
        // has to find it, move the file aside and write a new one.
        File.WriteAllText(Path.Combine(dir, Preferences.FileName), "{ half a fi");
        Preferences.SetInt("b", 2);
        Assert.Single(Directory.GetFiles(dir, Preferences.FileName + ".unreadable-*"));
        using (new HeadlessHost(dir))
            Assert.Equal(2, Preferences.GetInt("b"));
    }

    [Fact]
    public void A_start_removes_temporary_files_that_killed_saves_left_and_keeps_a_running_copys()
    {
        Directory.CreateDirectory(dir);
        // No process has this number (it is above the kernel's largest), so its save was cut short.
        var stale = Path.Combine(dir, $".{Preferences.FileName}.{int.MaxValue - 1}.tmp");
        var staleSave = Path.Combine(dir, $".save.json.{int.MaxValue - 2}.tmp");
        // Process 1 always runs: its write may still be going on.
        var running = Path.Combine(dir, $".{Preferences.FileName}.1.tmp");
        // This name lacks the leading dot and the process number, so the cleanup must leave it
        // alone although it ends in .tmp.
        var notOurs = Path.Combine(dir, "notes.tmp");
        foreach (var f in new[] { stale, staleSave, running, notOurs }) File.WriteAllText(f, "{");

        using var host = new HeadlessHost(dir);
        Assert.False(File.Exists(stale));
        Assert.False(File.Exists(staleSave));
        Assert.True(File.Exists(running));
        Assert.True(File.Exists(notOurs));
        Assert.Equal(2, host.Memory.Count("cut short", LogLevel.Info));
    }
}
