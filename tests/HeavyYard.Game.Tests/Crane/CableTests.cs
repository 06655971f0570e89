/*
 * Builds a small crane out of bare nodes, gives them to the cable component and checks the lines
 * it draws after a step of the headless host. Two lines run along the boom and four fall from the
 * boom head to the hook. The same check runs twice, before and after the boom and the hook move,
 * and reads the nodes' positions afresh each time. The host must step before each check, because
 * the step is what brings the lines up to date.
 */
using System.Numerics;
using HeavyYard.Game.Crane;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Crane;

/// <summary>The hoist cables: six straight ribbons between their nodes, and the boom-head node turned toward the hook.</summary>
public class CableTests
{
    [Fact]
    public void Every_line_runs_between_its_two_nodes_as_they_move_and_the_head_node_faces_the_hook()
    {
        var host = new HeadlessHost();
        var w = host.World;
        // The position is set after the parent, and in world space, so the coordinates below can
        // be read as places in the world; the parent only makes the node move along later.
        SceneObject Node(string name, Vector3 at, Transform? parent = null)
        {
            var o = w.CreateObject(name, parent);
            o.Transform.Position = at;
            return o;
        }
        var boom = Node("Boom", new Vector3(0, 10, 4));
        var hook = Node("Hook", new Vector3(0, 4, 4));
        var mat = new Material();
        var cable = w.CreateObject("Cables").AddComponent<ZetCompactCable>();
        cable.lineA1 = Node("A1", new Vector3(0, 2, 0), boom.Transform);
        cable.lineA2 = Node("A2", new Vector3(0, 9, 3), boom.Transform);
        cable.lineB1 = Node("B1", new Vector3(0.2f, 2, 0), boom.Transform);
        cable.lineB2 = Node("B2", new Vector3(0.2f, 9, 3), boom.Transform);
        cable.lineMat = mat;
        cable.lineArrow1 = Node("Head1", new Vector3(-0.1f, 10, 4), boom.Transform).Transform;
        cable.lineArrow2 = Node("Head2", new Vector3(0.1f, 10, 4), boom.Transform).Transform;
        cable.lineArrow3 = Node("Head3", new Vector3(-0.1f, 10, 4.1f), boom.Transform).Transform;
        cable.lineArrow4 = Node("Head4", new Vector3(0.1f, 10, 4.1f), boom.Transform).Transform;
        cable.lineHook1 = Node("Fall1", new Vector3(-0.1f, 4, 4), hook.Transform);
        cable.lineHook2 = Node("Fall2", new Vector3(0.1f, 4, 4), hook.Transform);
        cable.lineHook3 = Node("Fall3", new Vector3(-0.1f, 4, 4.1f), hook.Transform);
        cable.lineHook4 = Node("Fall4", new Vector3(0.1f, 4, 4.1f), hook.Transform);
        cable.lookAtLineArrow = Node("Sheave", new Vector3(0, 10, 4), boom.Transform).Transform;
        cable.lookAtLineHook = hook.Transform;
        // The nodes get no line renderer here: the cable component adds them during this step, so
        // they can only be fetched afterwards.
        host.Step();

        var a = cable.lineA1.GetComponent<LineRenderer>()!;
        var b = cable.lineB1.GetComponent<LineRenderer>()!;
        var falls = new[] { cable.lineHook1, cable.lineHook2, cable.lineHook3, cable.lineHook4 }.Select(o => o.GetComponent<LineRenderer>()!).ToArray();
        var heads = new[] { cable.lineArrow1, cable.lineArrow2, cable.lineArrow3, cable.lineArrow4 };
        var feet = new[] { cable.lineHook1, cable.lineHook2, cable.lineHook3, cable.lineHook4 };

        void Check()
        {
            Assert.Equal(2, a.PositionCount);
            Assert.Equal((cable.lineA1!.Transform.Position, cable.lineA2!.Transform.Position), (a.GetPosition(0), a.GetPosition(1)));
            // The two boom lines differ in width, 0.037 against 0.017, and each keeps one width
            // from end to end.
            Assert.Equal((0.037f, 0.037f), (a.StartWidth, a.EndWidth));
            Assert.Equal((cable.lineB1!.Transform.Position, cable.lineB2!.Transform.Position), (b.GetPosition(0), b.GetPosition(1)));
            Assert.Equal((0.017f, 0.017f), (b.StartWidth, b.EndWidth));
            for (int i = 0; i < 4; i++)
            {
                // A fall starts at the hook: point 0 is the foot and point 1 the boom head. The
                // pairs go by number, so fall 1 must end at head 1.
                Assert.Equal(feet[i]!.Transform.Position, falls[i].GetPosition(0));
                Assert.Equal(heads[i]!.Position, falls[i].GetPosition(1));
                Assert.Same(mat, falls[i].Material);
            }
            var toHook = Vector3.Normalize(hook.Transform.Position - cable.lookAtLineArrow!.Position);
            // A dot product of two unit vectors is 1 when they point the same way, so this allows
            // less than one degree of error.
            Assert.True(Vector3.Dot(cable.lookAtLineArrow.Forward, toHook) > 0.9999f);
            // Facing the hook leaves the roll about that direction open, so it is checked too. In
            // the first check the hook hangs straight below, from (0, 10, 4) to (0, 4, 4), and the
            // direction is (0, -1, 0); world up lies along that line and could not settle the
            // roll.
            Assert.True(cable.lookAtLineArrow.Up.X < 0f, "the head node's up leans to the world's left");
        }

        Check();
        // The boom slews and lifts, the hook swings out: the lines follow in the next frame.
        boom.Transform.Rotation = MathUtil.Euler(-20f, 35f, 0f);
        // The hook goes from (0, 4, 4) to (1.5, 2, 4.5), so the falls are no longer plumb and the
        // head node has to tilt. The boom's own nodes move only through their parent.
        hook.Transform.Position += new Vector3(1.5f, -2f, 0.5f);
        host.Step();
        Check();
    }
}
