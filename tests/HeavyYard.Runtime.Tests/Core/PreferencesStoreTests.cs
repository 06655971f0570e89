using HeavyYard.Runtime;

namespace HeavyYard.Runtime.Tests.Core;

public sealed class PreferencesStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hy-prefs-" + Guid.NewGuid().ToString("N"));
    private string StorePath => Path.Combine(_dir, "prefs.json");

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
        s.SetInt("gone", 1);
        s.DeleteKey("gone");
        s.Flush();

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
    public void Writes_stay_in_memory_until_flushed()
    {
        var s = PreferencesStore.Open(StorePath);
        s.SetInt("Coins", 5);
        Assert.False(File.Exists(StorePath));
        s.Flush();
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
        var t = PreferencesStore.Open(StorePath);
        Assert.Equal(3, t.GetInt("Star0"));
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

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
        var host = new HeadlessHost(PreferencesStore.Open(StorePath));
        Assert.False(host.Prefs.HasKey("a"));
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
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg-test");
            Assert.Equal("/tmp/xdg-test/heavyyard/prefs.json", PreferencesStore.DefaultPath());
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Assert.EndsWith(".local/share/heavyyard/prefs.json", PreferencesStore.DefaultPath());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", old); }
    }
}
