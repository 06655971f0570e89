/*
 * Starts the game at levels 0 to 23 and checks that each level's LevelInfo and the world's
 * SiteSelector agree on site, hour and weather, and that lights, rain, sky and head lamps follow
 * from them. Every test builds its own PlayFixture, finds the SiteSelector in that world and reads
 * its state without running further frames itself. The last test is about geometry: it first
 * collects a world-space box for each prop of the active site, then looks for a support under each
 * raised one.
 */
using System.Numerics;
using HeavyYard.Game.Flow.Levels;
using HeavyYard.Game.Flow.Sites;
using HeavyYard.Game.Tests.Flow;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Sites;

public class SiteTests
{
    private static readonly string[] SiteNames = { "Depot", "Quay", "Quarry", "Town" };

    /// <summary>
    /// The count of 24 is repeated in the test of shared sites below, so a change in the number of
    /// levels must be made in both places.
    /// </summary>
    public static IEnumerable<object[]> Levels() => Enumerable.Range(0, 24).Select(i => new object[] { i });

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_stands_in_its_own_site_alone_at_its_hour(int level)
    {
        var f = new PlayFixture(level);
        var sites = f.World.FindComponent<SiteSelector>()!;
        var info = f.Level.GetComponent<LevelInfo>()!;
        Assert.Contains(info.site, SiteNames);
        Assert.NotNull(sites.ActiveSite);
        Assert.Equal(info.site, sites.ActiveSite!.Name);
        // Fails both when a second site is left on and when the chosen one is off.
        foreach (var s in sites.Sites) Assert.Equal(ReferenceEquals(s, sites.ActiveSite), s.ActiveSelf);
        Assert.Equal(info.time, sites.Time);
        Assert.Equal(info.weather, sites.Weather);

        // Dusk counts as dark too; the same flag decides the night lights here and the head lamps
        // below.
        bool dark = info.time is TimeOfDay.Night or TimeOfDay.Dusk;
        Assert.Equal(dark, sites.ActiveSite.Transform.Find("NightLights")!.Object.ActiveSelf);
        Assert.Equal(info.weather == Weather.Rain, sites.Rain!.ActiveSelf);
        var sky = RenderSettings.Of(f.World).Sky;
        // The hour is tested before the weather, so a rainy night must still show the night sky. A
        // clear level at another hour gets no sky check here.
        if (info.time == TimeOfDay.Night) Assert.Same(sites.NightSky, sky);
        else if (info.weather != Weather.Clear) Assert.Same(sites.OvercastSky, sky);
        // In the dark the head lamps ride on the machine's front, shining ahead of it.
        if (dark)
        {
            Assert.NotNull(sites.LampsOn);
            Assert.True(sites.LampsOn!.Object.CompareTag("Front") || sites.LampsOn.Object.CompareTag("Player"));
            Assert.True(sites.HeadLamps!.ActiveInHierarchy);
            var machine = f.Player.Transform;
            var lamp = sites.HeadLamps.Transform.GetChild(0);
            // 0.8 is the cosine of about 37 degrees, which leaves the lamp room to dip while still
            // pointing ahead.
            Assert.True(Vector3.Dot(lamp.Forward, machine.Forward) > 0.8f, $"lamp faces {lamp.Forward}, machine {machine.Forward}");
            Assert.True(lamp.Forward.Y < 0f, "the lamps dip to the ground");
        }
        else Assert.Null(sites.LampsOn);
    }

    [Fact]
    public void Levels_of_one_machine_share_a_site_and_every_site_and_hour_is_played()
    {
        // ToList builds the 24 fixtures once; a lazy query would build them again for each
        // assertion below.
        var infos = Enumerable.Range(0, 24).Select(i =>
        {
            var f = new PlayFixture(i);
            return f.Level.GetComponent<LevelInfo>()!;
        }).ToList();
        // The four slices cover all the levels: Depot 0 to 5, Quay 6 to 11, Quarry 12 to 17 and 21
        // to 23, Town 18 to 20, or 6 + 6 + 9 + 3 = 24.
        Assert.All(infos.Take(6), i => Assert.Equal("Depot", i.site));
        Assert.All(infos.Skip(6).Take(6), i => Assert.Equal("Quay", i.site));
        Assert.All(infos.Skip(12).Take(6).Concat(infos.Skip(21)), i => Assert.Equal("Quarry", i.site));
        Assert.All(infos.Skip(18).Take(3), i => Assert.Equal("Town", i.site));
        // Compared with the whole enum, so a new hour or weather that no level uses fails here.
        Assert.Equal(Enum.GetValues<TimeOfDay>().Order(), infos.Select(i => i.time).Distinct().Order());
        Assert.Equal(Enum.GetValues<Weather>().Order(), infos.Select(i => i.weather).Distinct().Order());
    }

    [Fact]
    public void A_clear_noon_level_keeps_the_players_sky_choice()
    {
        var f = new PlayFixture(0, seed: p => p.SetInt(PrefKeys.Sky, 2));
        var sites = f.World.FindComponent<SiteSelector>()!;
        Assert.Equal(TimeOfDay.Noon, sites.Time);
        Assert.Same(sites.DuskSky, RenderSettings.Of(f.World).Sky);
        // A stored choice must not win over the hour: this level has to show the night sky
        // whatever was picked.
        var night = new PlayFixture(4, seed: p => p.SetInt(PrefKeys.Sky, 1));
        Assert.Same(night.World.FindComponent<SiteSelector>()!.NightSky, RenderSettings.Of(night.World).Sky);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(12)]
    [InlineData(18)]
    public void Every_prop_of_the_site_stands_on_the_ground_or_on_another_prop(int level)
    {
        var f = new PlayFixture(level);
        var site = f.World.FindComponent<SiteSelector>()!.ActiveSite!.Transform;
        // a prop is a child of the site; its box is the union of the meshes it draws
        var props = new List<(string Name, Vector3 Lo, Vector3 Hi)>();
        var meshes = new List<MeshRenderer>();
        for (int c = 0; c < site.ChildCount; c++)
        {
            var prop = site.GetChild(c);
            meshes.Clear();
            prop.Object.GetComponentsInChildren(meshes);
            // Starting inside out lets the first corner set both ends. A prop that draws no mesh
            // stays inside out and is left out by the test on X below.
            Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
            foreach (var r in meshes)
            {
                if (r.Mesh is not { } m) continue;
                var toWorld = r.Transform.LocalToWorld;
                // The three bits of k pick the low or high bound of X, Y and Z: k = 5 takes high
                // X, low Y, high Z. All eight corners are needed because a rotated mesh can have
                // its world extremes at any of them.
                for (int k = 0; k < 8; k++)
                {
                    var p = Vector3.Transform(new Vector3((k & 1) == 0 ? m.BoundsMin.X : m.BoundsMax.X, (k & 2) == 0 ? m.BoundsMin.Y : m.BoundsMax.Y, (k & 4) == 0 ? m.BoundsMin.Z : m.BoundsMax.Z), toWorld);
                    lo = Vector3.Min(lo, p);
                    hi = Vector3.Max(hi, p);
                }
            }
            if (lo.X <= hi.X) props.Add((prop.Object.Name, lo, hi));
        }
        Assert.NotEmpty(props);
        foreach (var (name, lo, hi) in props)
        {
            if (lo.Y < 0.03f || lo.Y > 6f) continue;   // on the ground (or below it), or up in the air on purpose
            // A support must overlap in X and Z and reach the prop's underside: for one at 1.00 m,
            // its top must be at 0.94 or higher and its bottom at 1.02 or lower. Props that share
            // the name do not count, which also keeps a prop from holding itself up.
            bool held = props.Any(o => o.Name != name && o.Lo.X < hi.X && o.Hi.X > lo.X && o.Lo.Z < hi.Z && o.Hi.Z > lo.Z
                && o.Hi.Y >= lo.Y - 0.06f && o.Lo.Y <= lo.Y + 0.02f);
            Assert.True(held, $"{name} floats {lo.Y:F2} m above the ground with nothing under it");
        }
    }
}
