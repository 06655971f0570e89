/*
 * Builds a small world in which the hook, winch and cargo scripts run under physics and answer to
 * keys. The constructor wires a fixed head, a stowed hook block, a powered crane and the canvas
 * objects the hook switches. Tests then call Release to let the block out, Winch to change the
 * rope, and AddCrate to put down loads tied to this rig's hook and signal. The public fields let a
 * test alter one condition, such as the dial, and watch the result.
 */
using System.Numerics;
using HeavyYard.Game.Crane;
using HeavyYard.Game.Selection;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Crane;

/// <summary>
/// A boom head on a post with the hook block under it and a cargo crate on the ground, built in code:
/// enough of a crane to work the hook, the winch and the cargo without the carrier.
/// </summary>
internal sealed class HookRig
{
    public const float HeadHeight = 12f;
    public readonly HeadlessHost Host = new();
    public World World => Host.World;
    public readonly ZetCompactCrane Crane;
    public readonly ZetCompactHook Hook;
    public readonly Rigidbody Head;
    public readonly MenuSceneSym Signal;
    public readonly Canvas CraneCanvas;
    public readonly Text Dial;
    public readonly SceneObject Marker;
    public readonly Image Lamp;
    public readonly SceneObject ConnectButton;

    public HookRig()
    {
        var ground = World.CreateObject("Ground");
        var g = ground.AddComponent<GroundCollider>();
        g.SizeX = 200; g.SizeZ = 200;

        var signal = World.CreateObject("Signal");
        Signal = signal.AddComponent<MenuSceneSym>();
        var canvas = World.CreateObject("CraneCanvas", signal.Transform);
        CraneCanvas = canvas.AddComponent<Canvas>();
        Signal.canvasCompact = CraneCanvas;
        Lamp = World.CreateObject("Lamp", canvas.Transform).AddComponent<Image>();
        Lamp.Enabled = false;
        ConnectButton = World.CreateObject("Connect", canvas.Transform);
        ConnectButton.SetActive(false);
        Dial = World.CreateObject("Dial", canvas.Transform).AddComponent<Text>();
        Dial.Value = "CENTER";

        var crane = World.CreateObject("Crane");
        Crane = crane.AddComponent<ZetCompactCrane>();
        Crane.displayRot = Dial;
        // Power on, the dial at CENTER and the luff and extension readings left at zero are the
        // state in which the hook may be stowed; tests spoil one at a time.
        Crane.onCraneCom_Bool = true;
        var drum = World.CreateObject("Drum", crane.Transform);

        var head = World.CreateObject("Head", crane.Transform);
        head.Transform.Position = new Vector3(0, HeadHeight, 0);
        Head = head.AddComponent<Rigidbody>();
        Head.IsKinematic = true;
        head.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);

        var stow = World.CreateObject("HookStow", head.Transform);
        stow.Transform.LocalPosition = new Vector3(0, -2.89f, 0.06f);
        var block = World.CreateObject("HookBlock", head.Transform);
        // The block starts exactly on the stow point, 12 - 2.89 = 9.11 m above the ground, so
        // stowing brings it back to where it began.
        block.Transform.LocalPosition = stow.Transform.LocalPosition;
        var box = block.AddComponent<BoxCollider>();
        // The box reaches from the block's origin up to 0.8 m, so an origin height of 0 means the
        // block rests on the ground.
        box.Center = new Vector3(0, 0.4f, 0);
        box.Size = new Vector3(0.5f, 0.8f, 0.3f);
        var point = World.CreateObject("LinePoint", block.Transform);
        point.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
        Marker = World.CreateObject("Marker");
        Marker.SetActive(false);

        Hook = block.AddComponent<ZetCompactHook>();
        Hook.rigArrow = Head;
        Hook.onHook = KeyCode.H;
        Hook.upHookKey = KeyCode.UpArrow;
        Hook.downHookKey = KeyCode.DownArrow;
        Hook.abHookKey = KeyCode.LeftShift;
        Hook.rotLeft = KeyCode.LeftArrow;
        Hook.rotRight = KeyCode.RightArrow;
        Hook.abKey = KeyCode.LeftShift;
        Hook.speedHook = 1.5f;
        Hook.speedRot = 400f;
        Hook.speedRotCable = 90f;
        Hook.startPointHook = stow.Transform;
        Hook.pointLineHook = point.Transform;
        Hook.rotCable2 = drum.Transform;
        Hook.decalPoint = Marker;
        Hook.connectedIm = Lamp;
        Hook.g1 = Signal;
        Hook.blockRay_Bool = true;
        Hook.butonbahla = ConnectButton;
        Crane.hookC1 = block;
        Host.Step(2);
    }

    /// <summary>A crate of 1 m³ on the ground on the cargo layer, origin at the middle of its top face.</summary>
    public Cargo AddCrate(string name, Vector3 at, float mass = 0f, int layer = 12, string tag = "Cargo", float drag = 0.25f)
    {
        var o = World.CreateObject(name);
        o.Tag = tag;
        o.Layer = layer;
        // The given point is the middle of the bottom face: for a height of 0 the origin goes to 1
        // and the box, centred 0.5 below it, fills 0 to 1.
        o.Transform.Position = at + new Vector3(0, 1f, 0);
        var box = o.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, -0.5f, 0);
        box.Size = Vector3.One;
        // With the default mass of 0 the crate gets only a collider here, no body.
        if (mass > 0f)
        {
            var body = o.AddComponent<Rigidbody>();
            body.Mass = mass;
            body.Drag = drag;
        }
        var c = o.AddComponent<Cargo>();
        c.scriptM2 = Hook;
        c.scriptM3 = Signal;
        c.connectedKey = KeyCode.G;
        c.m_StartWidth = c.m_EndWidth = 0.02f;
        for (int i = 0; i < 4; i++)
        {
            var p = World.CreateObject("Sling" + (i + 1), o.Transform);
            // The points lie 0.05 m in from the edges of the top face, in the x, z order (-,-),
            // (+,-), (-,+), (+,+), which pointLine1 to pointLine4 then follow.
            p.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.45f : 0.45f, 0, i < 2 ? -0.45f : 0.45f);
        }
        c.pointLine1 = o.Transform.GetChild(0);
        c.pointLine2 = o.Transform.GetChild(1);
        c.pointLine3 = o.Transform.GetChild(2);
        c.pointLine4 = o.Transform.GetChild(3);
        return c;
    }

    /// <summary>
    /// The key toggles the hook, so a second call stows it if the crane's state allows and
    /// otherwise leaves it out. With the power off the call changes nothing.
    /// </summary>
    public void Release()
    {
        Host.TapKey(KeyCode.H);
        Host.Step();
    }

    /// <summary>Holds a winch key with its group key for some frames.</summary>
    public void Winch(KeyCode key, int frames)
    {
        Host.KeyDown(KeyCode.LeftShift);
        Host.KeyDown(key);
        // At 1.5 m/s, 120 frames of 1/60 s change the rope by about 3 m, unless the rope's end or
        // the ground stops it first.
        Host.Step(frames);
        Host.KeyUp(key);
        Host.KeyUp(KeyCode.LeftShift);
        Host.Step();
    }

    public Vector3 HookPoint => Hook.pointLineHook!.Position;
}
