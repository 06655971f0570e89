/*
 * Checks how one input number places a part between a minimum and a maximum pose, and when it
 * reports reaching an end. Make builds a headless world with a single part and steps it once, so
 * each test starts with a part already running. The tests then set MovementInput and read the
 * transform straight after, with no frame in between.
 */
using System.Numerics;
using HeavyYard.Game.Platform;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Earthmoving;

public class MechanicalPartTests
{
    private static (HeadlessHost Host, MechanicalPart Part) Make(Action<MechanicalPart>? setup = null)
    {
        var host = new HeadlessHost();
        var o = host.World.CreateObject("Hinge");
        // Creation is held back so that the limits and whatever setup changes are in place when
        // the part starts.
        using (host.World.DeferCreation())
        {
            var p = o.AddComponent<MechanicalPart>();
            p.minRotation = new Vector3(0, 0, 0);
            p.maxRotation = new Vector3(-60, 20, 0);
            p.minPosition = new Vector3(0, 1, 0);
            p.maxPosition = new Vector3(0, 1, 2);
            setup?.Invoke(p);
        }
        host.Step();
        return (host, o.GetComponent<MechanicalPart>()!);
    }

    private static void AssertEuler(Vector3 expected, Transform t)
    {
        var q = MathUtil.Euler(expected);
        // Compares the turns themselves, since one rotation can read back as different Euler
        // angles, such as -60 and 300.
        Assert.True(MathUtil.Angle(q, t.LocalRotation) < 0.05f, $"expected {expected}, got {t.LocalEulerAngles}");
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.5f, -30f, 10f, 1f)]
    [InlineData(1f, -60f, 20f, 2f)]
    [InlineData(1.7f, -60f, 20f, 2f)]   // beyond the ends: held at the end pose
    [InlineData(-0.3f, 0f, 0f, 0f)]
    public void Input_places_the_node_between_the_poses(float input, float x, float y, float z)
    {
        var (_, part) = Make(p => p.movesPosition = true);
        part.MovementInput = input;
        AssertEuler(new Vector3(x, y, 0), part.Transform);
        Assert.Equal(z, part.Transform.LocalPosition.Z, 3);
        Assert.InRange(part.MovementInput, 0f, 1f);
    }

    [Theory]
    [InlineData(0.25f, 0.1f)]
    [InlineData(0.5f, 0.2f)]
    [InlineData(0.75f, 0.6f)]
    [InlineData(1f, 1f)]
    public void A_curve_shapes_the_way_between_the_poses(float input, float share)
    {
        // 0.25 lies halfway between the first two keys and gives 0.1; 0.75 gives 0.6, so the keys
        // are joined by straight lines. At share 0.6 the expected pose is (-36, 12, 0).
        var (_, part) = Make(p => p.curve = new() { new(0, 0), new(0.5f, 0.2f), new(1, 1) });
        part.MovementInput = input;
        Assert.Equal(share, part.Share(input), 4);
        AssertEuler(new Vector3(-60, 20, 0) * share, part.Transform);
    }

    [Fact]
    public void Starts_at_its_authored_input_and_reports_each_arrival_at_an_end_once()
    {
        int mins = 0, maxs = 0;
        var (host, part) = Make(p => p.movementInput = 0.5f);
        AssertEuler(new Vector3(-30, 10, 0), part.Transform);
        // Listeners are added after Make has stepped the world, so nothing raised at start is
        // counted.
        part.reachedMin.AddListener(() => mins++);
        part.reachedMax.AddListener(() => maxs++);
        part.MovementInput = 1f;
        part.MovementInput = 1f; // held at the end: no second report
        part.MovementInput = 0.4f;
        part.MovementInput = 0f;
        part.MovementInput = float.NaN; // a broken input goes to the minimum, already there
        host.Step();
        Assert.Equal((1, 1), (mins, maxs));
    }
}
