using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Storage;

namespace OrbitBastion.Engine.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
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
    public void A_crash_in_the_middle_of_a_write_leaves_the_last_saved_values()
    {
        var store = new PreferenceStore(FilePath);
        store.SetString("UserId", "kept");
        store.Save();

        // What a crash leaves: a half-written temporary file beside the real one.
        File.WriteAllText(FilePath + ".tmp", "{\"UserId\": {\"string\": \"lo");

        var reopened = new PreferenceStore(FilePath);
        Assert.Equal("kept", reopened.GetString("UserId"));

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

        var store = new PreferenceStore(FilePath, log);

        Assert.False(store.HasKey("anything"));
        Assert.Equal("not json at all", File.ReadAllText(FilePath + ".corrupt"));
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Warning);
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
