/*
 * Covers the services around a headless world: opening links, loading scenes, the quality level
 * and copying objects. The host stands in for the platform, recording opened links and log lines,
 * and the tests read both back. Scene loads and destruction take effect only as frames are
 * stepped, so those checks depend on where host.Step is called.
 */
using HeavyYard.Runtime;

namespace HeavyYard.Runtime.Tests.Core;

public class ServicesTests
{
    [Theory]
    [InlineData("https://example.org/store", true)]
    [InlineData("http://example.org/a?b=c", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("-oProxyCommand=x", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("", false)]
    public void Only_http_and_https_links_open(string url, bool opens)
    {
        var host = new HeadlessHost();
        Assert.Equal(opens, host.World.App.OpenUrl(url));
        // The return value and the recorded list must agree, so a refused link never reaches the
        // opener.
        Assert.Equal(opens ? 1 : 0, host.Urls.Opened.Count);
    }

    private sealed class Marker : Component
    {
        public static int Destroyed;
        protected internal override void OnDestroy() => Destroyed++;
    }

    [Fact]
    public void The_system_opener_is_found_at_an_absolute_path_not_by_a_search_of_path()
    {
        // Null is accepted because the machine running the test may have no opener installed.
        var found = SystemUrlOpener.Find();
        Assert.True(found == null || Path.IsPathFullyQualified(found), found);
    }

    [Fact]
    public void Scene_loads_are_deferred_and_a_failing_scene_keeps_the_old_one()
    {
        var host = new HeadlessHost();
        host.Register(new CodeScene("one", w => w.CreateObject("first").AddComponent<Marker>()));
        host.Register(new CodeScene("two", w => w.CreateObject("second")));
        host.Register(new BrokenScene());
        host.Load("one");
        Assert.Equal("one", host.World.Scenes.ActiveSceneName);

        host.World.Scenes.Load("two");
        Assert.NotNull(host.World.Find("first")); // nothing happens until the end of the frame
        host.Step();
        Assert.Null(host.World.Find("first"));
        Assert.NotNull(host.World.Find("second"));
        Assert.Equal("two", host.World.Scenes.ActiveSceneName);

        // Prepare throws before it returns the action that would build the scene, so "second" has
        // to survive the failed load.
        host.World.Scenes.Load("broken");
        host.Step();
        Assert.NotNull(host.World.Find("second"));
        Assert.Equal("two", host.World.Scenes.ActiveSceneName);
        // The log must carry the file name and line number given to the SceneLoadException.
        Assert.Contains(host.Log, l => l.Contains("broken.yaml:3"));

        // An unknown name is reported during the call itself, with no frame stepped.
        host.World.Scenes.Load("nowhere");
        Assert.Contains(host.Log, l => l.Contains("'nowhere' is not registered"));
    }

    private sealed class BrokenScene : ISceneSource
    {
        public string Name => "broken";
        public Action<World> Prepare() => throw new SceneLoadException("unknown component type", "broken.yaml", 3, "Nope");
    }

    [Fact]
    public void Quality_is_clamped_and_announced()
    {
        var q = new HeadlessHost().World.Quality;
        // Starts at -1, a value outside the levels, so an event that never fires is noticed.
        int seen = -1;
        q.Changed += v => seen = v;
        // 5 is clamped to 2, and the event must carry the clamped value rather than the requested
        // one.
        q.Level = 5;
        Assert.Equal(2, q.Level);
        Assert.Equal(2, seen);
        q.Level = -1;
        Assert.Equal(0, q.Level);
    }

    [Fact]
    public void Instantiate_copies_a_subtree_and_remaps_inner_references()
    {
        var host = new HeadlessHost();
        var w = host.World;
        var root = w.CreateObject("root");
        var child = w.CreateObject("child", root.Transform);
        var link = root.AddComponent<Link>();
        // One reference points inside the copied subtree, one outside it, and one sits in a list.
        // The inner ones must lead to the copied child, the outer one must stay as it is, and the
        // list itself must be a new object.
        link.Target = child;
        link.Outside = w.CreateObject("outside");
        link.Items = new List<SceneObject> { child };
        var copy = w.Instantiate(root);
        var l2 = copy.GetComponent<Link>()!;
        Assert.NotSame(link, l2);
        Assert.Same(copy.Transform.Find("child")!.Object, l2.Target);
        Assert.Same(link.Outside, l2.Outside);
        Assert.Same(l2.Target, l2.Items[0]);
        Assert.NotSame(link.Items, l2.Items);
        Assert.True(l2.SawTargetAtCreation); // hooks run after references are remapped
    }

    private sealed class Link : Component
    {
        public SceneObject? Target, Outside;
        public List<SceneObject> Items = new();
        public bool SawTargetAtCreation;
        /// <summary>
        /// On the original this runs during AddComponent, while Target is still null, so the flag
        /// stays false. It can be true on the copy only if Target was filled in before the hook
        /// ran.
        /// </summary>
        protected internal override void OnCreate() => SawTargetAtCreation = Target != null;
    }
}
