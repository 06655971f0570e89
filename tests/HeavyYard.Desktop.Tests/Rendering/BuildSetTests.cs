using HeavyYard.Desktop.Rendering;

namespace HeavyYard.Desktop.Tests.Rendering;

/// <summary>Shader builds kept while drawn with and let go once a new scene has shown it no longer asks for them.</summary>
public class BuildSetTests
{
    private sealed class Build(int index, List<int> freed) : IDisposable
    {
        public readonly int Index = index;
        public void Dispose() => freed.Add(Index);
    }

    [Fact]
    public void A_trim_frees_the_builds_not_asked_for_since_the_scene_loaded_and_one_asked_for_again_is_made_anew()
    {
        var freed = new List<int>();
        int made = 0;
        var set = new BuildSet<Build>(4, i => { made++; return new Build(i, freed); });

        set.Make(0); // the probe: made, but asking for nothing
        var first = set.Get(1);
        Assert.Same(first, set.Get(1));
        set.Get(2);
        Assert.Equal((3, 3), (made, set.Count));
        Assert.Equal(1, set.Trim()); // the menu drew with 1 and 2; the probe goes
        Assert.Equal(new[] { 0 }, freed);

        set.Get(1); // the menu goes on drawing after its trim
        set.Mark(); // the next scene loads and draws with 2 only
        set.Get(2);
        Assert.Equal(1, set.Trim());
        Assert.Equal(new[] { 0, 1 }, freed);
        Assert.Equal(1, set.Count);

        Assert.NotSame(first, set.Get(1));
        Assert.Equal(4, made);
        set.Dispose();
        Assert.Equal(new[] { 0, 1, 1, 2 }, freed);
        Assert.Equal(0, set.Count);
    }
}
