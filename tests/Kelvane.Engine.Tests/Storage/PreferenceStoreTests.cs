/*
 * Checks that preferences written by one PreferenceStore are read back by another, and what
 * happens when a file is bad or a save fails. A typical test changes a store from Open and then
 * calls Open again on the same folder to act out a restart, since only what Save wrote can pass
 * between the two. xUnit builds a new instance for each test, so the folder, the log and the error
 * list are not shared between tests.
 */
using Kelvane.Engine.Logging;
using Kelvane.Engine.Storage;
using Kelvane.TestSupport;

namespace Kelvane.Engine.Tests.Storage;

public class PreferenceStoreTests : IDisposable
{
    private readonly TempDirectory _folder = new();
    private readonly EngineLog _log = new();
    private readonly List<string> _errors = [];

    /// <summary>
    /// Messages are collected without a filter, so an empty _errors means that the log stayed
    /// silent.
    /// </summary>
    public PreferenceStoreTests() => _log.MessageReceived += e => _errors.Add(e.Text);

    public void Dispose() => _folder.Dispose();

    private PreferenceStore Open() => PreferenceStore.InDirectory(_folder.Path, _log);

    private string FilePath => Path.Combine(_folder.Path, PreferenceStore.DefaultFileName);

    [Fact]
    public void Values_survive_a_restart_after_save()
    {
        var store = Open();
        store.SetInt("MiniVersion", 3);
        store.SetInt("Level.001.StarsCount", -2);
        store.SetFloat("volume", 0.35f);
        // JSON has no number for infinity, so this value needs a form of its own in the file.
        store.SetFloat("odd", float.NegativeInfinity);
        store.SetString("name", "蜂蜜 \"quoted\"");
        Assert.Equal(3, store.GetInt("MiniVersion"));
        Assert.True(store.Save());
        Assert.False(File.Exists(FilePath + ".tmp"));

        var reopened = Open();
        Assert.Equal(3, reopened.GetInt("MiniVersion"));
        Assert.Equal(-2, reopened.GetInt("Level.001.StarsCount"));
        Assert.Equal(0.35f, reopened.GetFloat("volume"));
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("odd"));
        Assert.Equal("蜂蜜 \"quoted\"", reopened.GetString("name"));
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_store_in_memory_keeps_its_values_and_saving_writes_no_file()
    {
        using var engine = new TestEngine();
        // Pointing the engine at the empty folder lets the directory check below notice a stray
        // file.
        engine.Engine.Platform.PersistentDataPath = _folder.Path;
        engine.Engine.UsePreferences(PreferenceStore.InMemory(_log));

        engine.Engine.Preferences.SetInt("OpenLevel", 7);

        Assert.True(engine.Engine.Preferences.Save());
        Assert.Equal(7, engine.Engine.Preferences.GetInt("OpenLevel"));
        Assert.Empty(Directory.GetFileSystemEntries(_folder.Path));
        Assert.Empty(_errors);
    }

    [Fact]
    public void Unsaved_changes_do_not_reach_the_file()
    {
        // This store is dropped without Save, so the second Open sees only the disk, where nothing
        // was written.
        Open().SetInt("OpenLevel", 5);
        Assert.False(Open().HasKey("OpenLevel"));
    }

    [Fact]
    public void Missing_keys_and_keys_of_another_type_read_as_the_default()
    {
        var store = Open();
        store.SetFloat("x", 1.5f);
        Assert.Equal(0, store.GetInt("x"));
        Assert.Equal(7, store.GetInt("missing", 7));
        Assert.Equal("", store.GetString("x"));
        // A key holds one type at a time: the int replaces the float, which then reads as 0.
        store.SetInt("x", 2);
        Assert.Equal((2, 0f), (store.GetInt("x"), store.GetFloat("x")));
    }

    [Fact]
    public void Delete_key_and_delete_all_are_saved_too()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetString("b", "2");
        store.SetInt("c", 3);
        store.Save();
        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
        store.Save();
        Assert.Equal((false, true), (Open().HasKey("a"), Open().HasKey("b")));
        store.DeleteAll();
        store.Save();
        Assert.False(Open().HasKey("b"));
    }

    [Fact]
    public void A_malformed_file_is_kept_aside_and_the_store_starts_empty()
    {
        // Both closing braces are missing, so the parse fails as a whole and not even the readable
        // key is taken over.
        File.WriteAllText(FilePath, "{\"ints\": {\"a\": 1");
        var store = Open();
        Assert.False(store.HasKey("a"));
        Assert.Equal("{\"ints\": {\"a\": 1", File.ReadAllText(FilePath + ".corrupt"));
        Assert.Contains("is malformed", Assert.Single(_errors));
        store.SetInt("a", 2);
        Assert.True(store.Save());
        Assert.Equal(2, Open().GetInt("a"));
    }

    [Fact]
    public void A_value_of_the_wrong_kind_drops_only_that_key()
    {
        // 9999999999 exceeds int.MaxValue (2147483647), so big is refused just like the string in
        // bad; one error each makes 2.
        File.WriteAllText(FilePath, """{"ints": {"ok": 1, "bad": "x", "big": 9999999999}, "strings": {"s": "v"}}""");
        var store = Open();
        Assert.Equal((1, "v", false, false), (store.GetInt("ok"), store.GetString("s"), store.HasKey("bad"), store.HasKey("big")));
        Assert.Equal(2, _errors.Count);
        Assert.Contains(_errors, e => e.Contains("ints.bad: \"x\" is not a valid value"));
    }

    [Fact]
    public void A_failed_save_leaves_the_old_file_whole_and_is_retried_on_the_next_save()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.Save();
        store.SetInt("a", 2);
        // A directory on the temporary file's path makes the save fail before the real file is
        // touched, so a fresh store still reads 1.
        Directory.CreateDirectory(FilePath + ".tmp");
        Assert.False(store.Save());
        Assert.Contains("could not save", Assert.Single(_errors));
        Assert.Equal(1, Open().GetInt("a"));
        Directory.Delete(FilePath + ".tmp");
        // Nothing is set between the two saves, so the failed one must have left the change
        // pending.
        Assert.True(store.Save());
        Assert.Equal(2, Open().GetInt("a"));
    }
}
