/*
 * Checks how PreferenceStore keeps typed values in a JSON file and what it does when that file is
 * damaged or cannot be written. Setters and deletions change memory, Save writes the file, and a
 * store built later on the same path shows what really reached the disk. With background writing,
 * Flush must come before the file is read. Damage is found while the constructor loads the file,
 * which copies the text aside and logs a warning if a log was given.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Storage;

namespace OrbitBastion.Engine.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one works in a folder of its own.
    /// The name is only chosen here; the folder appears when a store saves or a test creates it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orbit-bastion-tests", Guid.NewGuid().ToString("N"));

    private string FilePath => Path.Combine(_folder, "preferences.json");

    [Fact]
    public void Saved_values_come_back_with_their_types_in_a_new_store()
    {
        var store = new PreferenceStore(FilePath);
        store.SetInt("VolumeState", 1);
        store.SetFloat("LastGameSpeed", 0.5f);
        store.SetString("UserId", "player-7");
        store.Save();

        var reopened = new PreferenceStore(FilePath);
        Assert.Equal(1, reopened.GetInt("VolumeState"));
        Assert.Equal(0.5f, reopened.GetFloat("LastGameSpeed"));
        Assert.Equal("player-7", reopened.GetString("UserId"));
        // A key read as another type gives the default, as it would on the device.
        Assert.Equal(0, reopened.GetInt("LastGameSpeed"));
        Assert.Equal(7f, reopened.GetFloat("Missing", 7f));
    }

    [Fact]
    public void Unsaved_changes_and_deletions_stay_in_memory_until_saved()
    {
        var store = new PreferenceStore(FilePath);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Save();
        store.DeleteKey("a");
        store.SetInt("c", 3);

        // A second store reads the disk, so it still sees "a" and knows nothing of "c" while the
        // first store holds both changes in memory.
        var before = new PreferenceStore(FilePath);
        Assert.True(before.HasKey("a"));
        Assert.False(before.HasKey("c"));

        store.Save();
        var after = new PreferenceStore(FilePath);
        Assert.False(after.HasKey("a"));
        Assert.Equal(3, after.GetInt("c"));

        store.DeleteAll();
        store.Save();
        Assert.False(new PreferenceStore(FilePath).HasKey("b"));
    }

    [Fact]
    public void Saves_written_in_the_background_end_on_disk_newest_last_and_a_failed_write_is_tried_again()
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var store = new PreferenceStore(FilePath, log, writesInBackground: true);
        // Forty saves are requested without waiting for any of them. An older write finishing
        // after a newer one would leave a speed below 40 in the file.
        for (int speed = 1; speed <= 40; speed++)
        {
            store.SetInt("LastGameSpeed", speed);
            store.Save();
        }

        store.Flush();
        Assert.Equal(40, new PreferenceStore(FilePath).GetInt("LastGameSpeed"));

        // A folder where the temporary file goes makes the write fail.
        string blocker = FilePath + ".tmp";
        Directory.CreateDirectory(blocker);
        store.SetString("UserId", "kept");
        store.Save();
        // Flush returns normally after the failed write; the failure shows only as a warning in
        // the log.
        store.Flush();
        Assert.Contains(lines.Entries, line => line.Level == LogLevel.Warning && line.Message.Contains("kept in memory", StringComparison.Ordinal));
        Assert.False(new PreferenceStore(FilePath).HasKey("UserId"));

        Directory.Delete(blocker);
        // No value is set again here, so this save must write the one left in memory by the failed
        // attempt.
        store.Save();
        store.Flush();
        Assert.Equal("kept", new PreferenceStore(FilePath).GetString("UserId"));
        // Background writing without a log is refused, since a late failure would have nowhere to
        // be reported.
        Assert.Throws<ArgumentException>(() => new PreferenceStore(FilePath, log: null, writesInBackground: true));
    }

    /// <summary>
    /// Indented, because the comparison covers line breaks and spaces as well as values.
    /// </summary>
    private static readonly JsonSerializerOptions IndentedJson = new() { WriteIndented = true };

    [Fact]
    public void The_file_is_byte_for_byte_what_the_json_serializer_writes_for_the_same_values()
    {
        var store = new PreferenceStore(FilePath);
        store.SetString("UserId", "player-7");
        // Escapes and characters the default encoder writes as \u sequences.
        store.SetString("Name", "Игрок \"Ω\" <b>&</b> \\ 🚀 터렛 tab\tline\n");
        store.SetString("empty", string.Empty);
        store.SetString("ключ", "значение");
        store.SetInt("VolumeState", -12);
        store.SetFloat("LastGameSpeed", 0.1f);
        store.Save();

        // Keys in ordinal order, each value under its type, as the file has always been written.
        var expected = new JsonObject
        {
            ["LastGameSpeed"] = new JsonObject { ["float"] = 0.1f.ToString("R", CultureInfo.InvariantCulture) },
            ["Name"] = new JsonObject { ["string"] = "Игрок \"Ω\" <b>&</b> \\ 🚀 터렛 tab\tline\n" },
            ["UserId"] = new JsonObject { ["string"] = "player-7" },
            ["VolumeState"] = new JsonObject { ["int"] = "-12" },
            ["empty"] = new JsonObject { ["string"] = string.Empty },
            ["ключ"] = new JsonObject { ["string"] = "значение" },
        };
        byte[] serialized = JsonSerializer.SerializeToUtf8Bytes(expected, IndentedJson);
        // Comparing text first gives a readable difference when it fails. The byte comparison
        // after it also catches a byte order mark, which ReadAllText strips.
        Assert.Equal(Encoding.UTF8.GetString(serialized), File.ReadAllText(FilePath));
        Assert.Equal(serialized, File.ReadAllBytes(FilePath));
    }

    [Fact]
    public void A_crash_in_the_middle_of_a_write_leaves_the_last_saved_values()
    {
        var store = new PreferenceStore(FilePath);
        store.SetString("UserId", "kept");
        store.Save();

        // What a crash leaves: a half-written temporary file beside the real one.
        File.WriteAllText(FilePath + ".tmp", "{\"UserId\": {\"string\": \"lo");

        var reopened = new PreferenceStore(FilePath);
        Assert.Equal("kept", reopened.GetString("UserId"));

        // The next save has to get past the leftover temporary file and leave none behind.
        reopened.SetString("UserId", "next");
        reopened.Save();
        Assert.Equal("next", new PreferenceStore(FilePath).GetString("UserId"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void An_unreadable_file_is_set_aside_and_the_store_starts_empty()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, "not json at all");
        var log = new Log();
        var capture = new MemoryLogSink();
        log.AddSink(capture);

        // Loading happens in the constructor, so the copy and the warning exist as soon as it
        // returns.
        var store = new PreferenceStore(FilePath, log);

        Assert.False(store.HasKey("anything"));
        Assert.Equal("not json at all", File.ReadAllText(FilePath + ".corrupt"));
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Warning);
    }

    /// <summary>
    /// The bad values are, in order: a type given twice, text that is no number, an integer above
    /// 2147483647, an infinity, a number above the float maximum of about 3.4e38, an array in place
    /// of an object, and a file cut off inside a value. In the last one UserId comes first, so it
    /// is the one entry read before the damage.
    /// </summary>
    [Theory]
    [InlineData("""{"VolumeState": {"int": "1", "int": "0"}, "UserId": {"string": "kept"}}""", "VolumeState")]
    [InlineData("""{"VolumeState": {"int": "loud"}, "UserId": {"string": "kept"}}""", "VolumeState")]
    [InlineData("""{"VolumeState": {"int": "99999999999"}, "UserId": {"string": "kept"}}""", "VolumeState")]
    [InlineData("""{"LastGameSpeed": {"float": "Infinity"}, "UserId": {"string": "kept"}}""", "LastGameSpeed")]
    [InlineData("""{"LastGameSpeed": {"float": "1e39"}, "UserId": {"string": "kept"}}""", "LastGameSpeed")]
    [InlineData("""{"LastGameSpeed": [1], "UserId": {"string": "kept"}}""", "LastGameSpeed")]
    [InlineData("""{"UserId": {"string": "kept"}, "VolumeState": {"int": "1""", "VolumeState")]
    public void One_bad_value_is_dropped_with_a_warning_naming_it_and_the_others_are_kept(string file, string badKey)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, file);
        var log = new Log();
        var capture = new MemoryLogSink();
        log.AddSink(capture);

        var store = new PreferenceStore(FilePath, log);

        Assert.Equal("kept", store.GetString("UserId"));
        Assert.False(store.HasKey(badKey));
        // Both getters must fall back to the default they are given, so the bad value has not
        // survived under either type.
        Assert.Equal(7, store.GetInt(badKey, 7));
        Assert.Equal(0.5f, store.GetFloat(badKey, 0.5f));
        // A bad value is named in the warning by its quoted key. The cut-off file may instead be
        // reported by how many entries could be read.
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Warning
            && (e.Message.Contains($"\"{badKey}\"", StringComparison.Ordinal) || e.Message.Contains("damaged after 1 readable entries", StringComparison.Ordinal)));
        // The file as it was is kept beside the store before the next save can drop the bad value for good.
        Assert.Equal(file, File.ReadAllText(FilePath + ".corrupt"));
        store.Save();
        _ = new PreferenceStore(FilePath, log);
        // The save rewrote the file without the bad value, so opening it again finds no damage and
        // makes no second copy.
        Assert.False(File.Exists(FilePath + ".corrupt-1"));
    }

    [Fact]
    public void A_second_damage_is_copied_aside_without_replacing_the_first_copy()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, "first damage");
        // Constructing the store is enough to make the copy; the object itself is not needed.
        _ = new PreferenceStore(FilePath);
        File.WriteAllText(FilePath, "second damage");
        _ = new PreferenceStore(FilePath);

        Assert.Equal("first damage", File.ReadAllText(FilePath + ".corrupt"));
        Assert.Equal("second damage", File.ReadAllText(FilePath + ".corrupt-1"));
    }

    /// <summary>
    /// xUnit calls this after each test, failed ones included. The check covers a test that ended
    /// before its folder was created, as deleting a missing folder throws.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
