/*
 * Exercises PreferencesStore against real files in a throwaway temp folder. Each test opens a
 * store by path, changes or damages it, flushes, and opens the path again, because a second
 * instance can only know what reached the disk. Both classes rely on the test framework building a
 * new instance per case, so each case owns a folder and Dispose removes it. Fault cases wrap the
 * opened store in a HeadlessHost and read its log, where the store's complaints surface. The
 * second class also plays with Unix permissions and links, which is why it is marked unsupported
 * on Windows.
 */
using HeavyYard.Runtime;

namespace HeavyYard.Runtime.Tests.Core;

public sealed class PreferencesStoreTests : IDisposable
{
    /// <summary>
    /// Only the path is made here, not the folder, so the first Flush of a test has to create the
    /// folder itself. The fresh Guid keeps cases that run side by side apart.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hy-prefs-" + Guid.NewGuid().ToString("N"));
    private string StorePath => Path.Combine(_dir, "prefs.json");

    /// <summary>
    /// Tests that never flush leave no folder behind. The DirectoryNotFoundException this raises is
    /// an IOException, so the catch covers that case too.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void Values_round_trip_through_the_file_and_absent_keys_read_zero()
    {
        var s = PreferencesStore.Open(StorePath);
        Assert.Equal(0, s.GetInt("TruckLevelNum"));
        Assert.Equal(0f, s.GetFloat("TruckMinutes3"));
        Assert.Equal("", s.GetString("name"));
        s.SetInt("TruckLevelNum", 7);
        s.SetFloat("TruckSeconds2", 12.5f);
        s.SetString("name", "İşçi ğüö");
        // Set and deleted before the flush, so the key must leave no trace in the file.
        s.SetInt("gone", 1);
        s.DeleteKey("gone");
        s.Flush();

        // A second instance shares no memory with s, so the values below prove what the file
        // holds.
        var t = PreferencesStore.Open(StorePath);
        Assert.Equal(7, t.GetInt("TruckLevelNum"));
        Assert.Equal(12.5f, t.GetFloat("TruckSeconds2"));
        Assert.Equal("İşçi ğüö", t.GetString("name"));
        Assert.False(t.HasKey("gone"));
        Assert.Contains("\"ints\"", File.ReadAllText(StorePath));

        t.DeleteAll();
        Assert.False(t.HasKey("TruckLevelNum"));
    }

    [Fact]
    public void The_file_holds_the_three_sections_indented_with_their_keys_in_order()
    {
        // "b" is set before "a" so that the expected text shows the keys being sorted rather than
        // kept in order of insertion.
        var s = PreferencesStore.Open(StorePath);
        s.SetInt("b", 2);
        s.SetInt("a", -1);
        s.SetFloat("t", 0.1f);
        s.SetString("n", "Kepçe \"1\"");
        s.Flush();
        Assert.Equal(string.Join("\n",
            "{",
            "  \"ints\": {",
            "    \"a\": -1,",
            "    \"b\": 2",
            "  },",
            "  \"floats\": {",
            "    \"t\": 0.1",
            "  },",
            "  \"strings\": {",
            "    \"n\": \"Kep\\u00E7e \\u00221\\u0022\"",
            "  }",
            "}"), File.ReadAllText(StorePath).ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Writes_stay_in_memory_until_flushed()
    {
        var s = PreferencesStore.Open(StorePath);
        s.SetInt("Coins", 5);
        Assert.False(File.Exists(StorePath));
        s.Flush();
        // This second value is never flushed, so a reopened store still gives 5.
        s.SetInt("Coins", 9);
        Assert.Equal(5, PreferencesStore.Open(StorePath).GetInt("Coins"));
    }

    [Fact]
    public void An_interrupted_flush_leaves_the_old_store_intact()
    {
        var s = PreferencesStore.Open(StorePath);
        s.SetInt("Star0", 3);
        s.Flush();
        // A crash mid-flush leaves a half-written temporary file beside the store.
        File.WriteAllText(StorePath + ".tmp", "{\"ints\": {\"Star0\": 1");
        // Opening must ignore the leftover and delete it. Star0 reads 3 from the real store, not
        // the 1 in the half-written file.
        var t = PreferencesStore.Open(StorePath);
        Assert.Equal(3, t.GetInt("Star0"));
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

    /// <summary>
    /// The rows go wrong at different depths: text that is not JSON, a root that is not an object,
    /// a value of the wrong type, a section that is not an object, and binary content.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"a\": \"text\"}}")]
    [InlineData("{\"ints\": 5}")]
    [InlineData("\u0000\u0001binary")]
    public void A_corrupt_store_is_set_aside_and_the_game_starts_clean(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(StorePath, content);
        // Open runs before the host exists, yet its complaint is expected in host.Log, so the
        // store has to keep the message until a host takes it over.
        var host = new HeadlessHost(PreferencesStore.Open(StorePath));
        Assert.False(host.Prefs.HasKey("a"));
        // The bad file is moved rather than copied, and nothing takes its place until the first
        // Flush.
        Assert.False(File.Exists(StorePath));
        var aside = Directory.GetFiles(_dir, "prefs.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Single(host.Log, l => l.Contains("could not be read"));

        // And the clean store saves normally.
        host.Prefs.SetInt("ok", 1);
        host.Prefs.Flush();
        Assert.Equal(1, PreferencesStore.Open(StorePath).GetInt("ok"));
    }

    [Fact]
    public void Default_path_follows_xdg_data_home()
    {
        // Environment variables belong to the whole process, so the old value is put back in the
        // finally block even when an assertion fails.
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg-test");
            Assert.Equal("/tmp/xdg-test/heavyyard/prefs.json", PreferencesStore.DefaultPath());
            // Setting null removes the variable, which selects the fallback under the home folder.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Assert.EndsWith(".local/share/heavyyard/prefs.json", PreferencesStore.DefaultPath());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", old); }
    }
}

/// <summary>Stores that once crashed the game or lost progress: they load what they can and keep saving.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PreferencesStoreFaultTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hy-prefs-" + Guid.NewGuid().ToString("N"));
    private string StorePath => Path.Combine(_dir, "prefs.json");

    /// <summary>
    /// These tests plant files and folders before the store is opened, so the folder must exist
    /// from the start.
    /// </summary>
    public PreferencesStoreFaultTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// Write permission has to come back before the delete. A folder left read-only would make
    /// Directory.Delete throw UnauthorizedAccessException, which is not an IOException and would
    /// escape the catch.
    /// </summary>
    public void Dispose()
    {
        foreach (var d in Directory.GetDirectories(_dir)) File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Root bypasses permission bits, so assertions that depend on a denied read or write are
    /// skipped for it.
    /// </summary>
    private static bool IsRoot => Environment.UserName == "root";

    [Theory]
    // A float beyond the float range loaded as infinity, and then every save threw.
    [InlineData("{\"ints\":{\"Coins\":4},\"floats\":{\"X\":1e39}}", "X")]
    // A key given twice threw at every start and was never set aside; the last value wins.
    [InlineData("{\"ints\":{\"Coins\":1,\"Coins\":4}}", null)]
    [InlineData("{\"ints\":{\"Coins\":4,\"Big\":3000000000},\"strings\":{\"S\":\"\\ud800\"}}", "Big")]
    [InlineData("{\"ints\":{\"Coins\":4},\"extra\":{\"a\":1}}", null)]
    public void A_partly_bad_store_keeps_what_it_can_sets_the_file_aside_and_keeps_saving(string content, string? dropped)
    {
        File.WriteAllText(StorePath, content);
        var host = new HeadlessHost(PreferencesStore.Open(StorePath));
        Assert.Equal(4, host.Prefs.GetInt("Coins"));
        if (dropped != null) Assert.False(host.Prefs.HasKey(dropped));
        var aside = Directory.GetFiles(_dir, "prefs.json.corrupt-*");
        Assert.Equal(content, File.ReadAllText(Assert.Single(aside)));
        Assert.Single(host.Log, l => l.Contains("could not be read in full"));

        // The salvaged Coins and the new Best must both be in the reopened store, so a flush after
        // a partial load writes the kept values as well.
        host.Prefs.SetFloat("Best", 12.5f);
        host.Prefs.Flush();
        var again = PreferencesStore.Open(StorePath);
        Assert.Equal(4, again.GetInt("Coins"));
        Assert.Equal(12.5f, again.GetFloat("Best"));
    }

    [Fact]
    public void A_value_no_save_could_write_is_refused_and_the_old_one_kept()
    {
        var host = new HeadlessHost(PreferencesStore.Open(StorePath));
        host.Prefs.SetFloat("Best", 3f);
        // JSON has no number for infinity or NaN. Both calls are refused, but the log may hold
        // only one line for the key, so a repeated refusal stays quiet.
        host.Prefs.SetFloat("Best", float.PositiveInfinity);
        host.Prefs.SetFloat("Best", float.NaN);
        Assert.Equal(3f, host.Prefs.GetFloat("Best"));
        Assert.Single(host.Log, l => l.Contains("'Best' not stored"));
        host.Prefs.Flush();
        Assert.Equal(3f, PreferencesStore.Open(StorePath).GetFloat("Best"));
    }

    [Theory]
    [InlineData("prefs.json")]
    [InlineData("prefs.json.tmp")]
    public void A_folder_where_the_store_belongs_is_moved_aside_and_saves_work(string name)
    {
        // The inner folder makes the obstacle non-empty, so a plain non-recursive delete could not
        // clear it.
        Directory.CreateDirectory(Path.Combine(_dir, name, "inner"));
        var host = new HeadlessHost(PreferencesStore.Open(StorePath));
        host.Prefs.SetInt("Coins", 9);
        host.Prefs.Flush();
        Assert.Equal(9, PreferencesStore.Open(StorePath).GetInt("Coins"));
        Assert.Single(Directory.GetDirectories(_dir, name + ".corrupt-*"));
        Assert.Contains(host.Log, l => l.Contains("moved aside"));

        // One that appears while the game runs is moved aside by the next save.
        File.Delete(StorePath);
        // The same host keeps running here, so it is Flush and not Open that meets the new
        // obstacle.
        Directory.CreateDirectory(Path.Combine(_dir, name));
        host.Prefs.SetInt("Coins", 10);
        host.Prefs.Flush();
        Assert.Equal(10, PreferencesStore.Open(StorePath).GetInt("Coins"));
    }

    [Fact]
    public void An_unreadable_store_is_set_aside_and_the_game_starts_clean()
    {
        File.WriteAllText(StorePath, "{\"ints\":{\"Coins\":4}}");
        // Mode None blocks reading the file, but renaming it needs rights on the folder only, so
        // it can still be set aside.
        File.SetUnixFileMode(StorePath, UnixFileMode.None);
        var host = new HeadlessHost(PreferencesStore.Open(StorePath));
        // Root reads the file despite its mode, so for root Coins loads and nothing is set aside.
        if (!IsRoot)
        {
            Assert.False(host.Prefs.HasKey("Coins"));
            Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
        }
        host.Prefs.SetInt("Stars", 2);
        host.Prefs.Flush();
        Assert.Equal(2, PreferencesStore.Open(StorePath).GetInt("Stars"));

        // A store whose reads fail even for root: the kernel's own memory file behind a link.
        File.Delete(StorePath);
        File.CreateSymbolicLink(StorePath, "/proc/self/mem");
        var other = new HeadlessHost(PreferencesStore.Open(StorePath));
        Assert.Single(other.Log, l => l.Contains("could not be read"));
        other.Prefs.SetInt("Stars", 3);
        // The reopened store reads 3, so by then the path leads to an ordinary file and no longer
        // through the link.
        other.Prefs.Flush();
        Assert.Equal(3, PreferencesStore.Open(StorePath).GetInt("Stars"));
    }

    [Fact]
    public void A_corrupt_store_in_a_read_only_folder_starts_clean_and_saves_say_why_they_fail()
    {
        File.WriteAllText(StorePath, "{ not json");
        // Without write permission on the folder no entry can be created or renamed, which blocks
        // both setting the bad file aside and saving.
        File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        var host = new HeadlessHost(PreferencesStore.Open(StorePath));
        Assert.Single(host.Log, l => l.Contains("could not be read"));
        host.Prefs.SetInt("Coins", 1);
        host.Prefs.Flush();
        // The second failing flush must not add a second log line, and neither flush may throw.
        host.Prefs.Flush();
        if (!IsRoot)
        {
            Assert.Equal("{ not json", File.ReadAllText(StorePath));
            Assert.Single(host.Log, l => l.Contains("could not be saved"));
        }
    }
}
