using System.Numerics;
using System.Text;
using HeavyYard.Game.Crane;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Crane;

/// <summary>
/// Works a crane level in the headless host the way a careful operator would, with the crane's own
/// keys: power on, lift the cabin, let the hook out, slew and luff the boom head over a point, pay the
/// winch out onto a load, hook it, lift, carry and set it down. Every key it presses is written as an
/// input script, which the playthrough test replays through the real command line.
/// Each motion runs until the game state says it is done, so the script holds exactly what was needed.
/// </summary>
internal sealed class CranePilot
{
    private readonly HeadlessHost _host;
    private readonly StringBuilder _script = new();
    private readonly HashSet<KeyCode> _held = new();
    public readonly ZetCompactCrane Crane;
    public readonly ZetCompactHook Hook;

    public CranePilot(HeadlessHost host, ZetCompactCrane crane, ZetCompactHook hook, string header)
    {
        _host = host;
        Crane = crane;
        Hook = hook;
        foreach (var line in header.Split('\n')) _script.Append("# ").AppendLine(line.TrimEnd());
    }

    public string Script => _script.ToString();

    /// <summary>When it holds (the level is won), every motion ends at once.</summary>
    public Func<bool> Done = () => false;

    private Transform Head => Hook.rigArrow!.Transform;
    private Vector3 Axis => Crane.rotCrane!.Position;

    // ---- input, written as it is given ---------------------------------------------------------
    public void Key(KeyCode key, bool down)
    {
        if (key == KeyCode.None || down == _held.Contains(key)) return;
        _script.AppendLine($"{_host.Frame + 1} key {key} {(down ? "down" : "up")}");
        if (down) { _host.KeyDown(key); _held.Add(key); }
        else { _host.KeyUp(key); _held.Remove(key); }
    }

    public void Comment(string text) => _script.AppendLine("# " + text);

    public void Tap(KeyCode key)
    {
        Key(key, true);
        _host.Step();
        Key(key, false);
        _host.Step();
    }

    public void Wait(int frames) => _host.Step(frames);

    /// <summary>Holds the keys until the condition holds (checked before each frame), then lets go.</summary>
    private void Hold(KeyCode a, KeyCode b, Func<bool> done, int maxFrames, string what)
    {
        if (done() || Done()) return;
        Key(b, true);
        Key(a, true);
        int i = 0;
        while (!done() && !Done())
        {
            if (++i > maxFrames) throw new InvalidOperationException($"the crane never finished: {what}; luff {Crane.arrowUp_Float}, tilt {Crane.arrow_FloatCabin}, reach {HeadReach}, head {Head.Position}, rope {Hook.RopeLength}, hook {Hook.Transform.Position}, named {Hook.nameSupportPaltform}");
            _host.Step();
        }
        Key(a, false);
        Key(b, false);
        _host.Step();
    }

    public bool WaitUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !done() && !Done(); i++) _host.Step();
        return done();
    }

    // ---- the crane's steps ----------------------------------------------------------------------
    public void PowerOn()
    {
        Tap(Crane.startCrane);
        if (!Crane.onCraneCom_Bool) throw new InvalidOperationException("the crane did not power on");
    }

    /// <summary>Tilts the cabin up past the slewing gate.</summary>
    public void LiftCabin(float tilt = 12f) =>
        Hold(Crane.upArrowCabin, Crane.AB_UpEndDownCabin, () => Crane.arrow_FloatCabin >= MathF.Min(tilt, Crane.maxValuearrowCabin - 0.1f), 60 * 20, "cabin tilt");

    public void ReleaseHook()
    {
        Tap(Hook.onHook);
        if (Hook.onHook_Bool) throw new InvalidOperationException("the hook did not come out");
    }

    /// <summary>Luffs the boom to an angle (degrees), within a frame's step.</summary>
    public void Luff(float angle)
    {
        angle = Math.Clamp(angle, Crane.minValuearrowUp, Crane.maxValuearrowUp);
        float step = Crane.speedArrowUp / 60f;
        if (Crane.arrowUp_Float < angle - step)
            Hold(Crane.upArrow, Crane.AB_UpEndDown, () => Crane.arrowUp_Float >= angle - step * 0.5f, 60 * 60, "luff up");
        else if (Crane.arrowUp_Float > angle + step)
            Hold(Crane.downArrow, Crane.AB_UpEndDown, () => Crane.arrowUp_Float <= angle + step * 0.5f, 60 * 60, "luff down");
    }

    private static float Bearing(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * MathUtil.Rad2Deg;

    private float HeadBearing => Bearing(Axis, Head.Position);

    /// <summary>Slews until the boom head lies on the bearing of the point seen from the slewing axis.</summary>
    public void SlewTo(Vector3 point)
    {
        float target = Bearing(Axis, point);
        float step = Crane.speedRot / 60f;
        float Diff() => MathUtil.Wrap180(target - HeadBearing);
        // The left key turns the superstructure by +speed about its up axis, which raises the bearing.
        if (Diff() > step)
            Hold(Crane.leftRotKey, Crane.aBRot, () => Diff() <= step * 0.5f, 60 * 90, "slew");
        else if (Diff() < -step)
            Hold(Crane.rightRotKey, Crane.aBRot, () => Diff() >= -step * 0.5f, 60 * 90, "slew");
    }

    private float HeadReach => Flat(Head.Position - Axis).Length();

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Luffs until the boom head stands at the point's distance from the slewing axis.</summary>
    public void ReachTo(Vector3 point)
    {
        float target = Flat(point - Axis).Length();
        // Raising the boom draws the head in.
        if (HeadReach > target + 0.05f)
            Hold(Crane.upArrow, Crane.AB_UpEndDown, () => HeadReach <= target + 0.02f || Crane.arrowUp_Float >= Crane.maxValuearrowUp, 60 * 60, "reach in");
        else if (HeadReach < target - 0.05f)
            Hold(Crane.downArrow, Crane.AB_UpEndDown, () => HeadReach >= target - 0.02f || Crane.arrowUp_Float <= Crane.minValuearrowUp, 60 * 60, "reach out");
    }

    /// <summary>Extends (or retracts) the boom until its reading reaches the value.</summary>
    public void Telescope(int reading)
    {
        if (Crane.disArrowInt < reading)
            Hold(Crane.forArrowKey, Crane.aBKeyArrowFor, () => Crane.disArrowInt >= reading, 60 * 60, "extend");
        else if (Crane.disArrowInt > reading)
            Hold(Crane.backArrowKey, Crane.aBKeyArrowFor, () => Crane.disArrowInt <= reading, 60 * 60, "retract");
    }

    /// <summary>
    /// Brings the load (or, with none, the hook) to hang over a point: the boom head goes over it, and
    /// once the swing has died down the head is moved again by what the load still misses.
    /// </summary>
    public void Over(Vector3 point, Cargo? load = null)
    {
        var aim = point;
        for (int pass = 0; pass < 4; pass++)
        {
            SlewTo(aim);
            ReachTo(aim);
            SlewTo(aim);
            Settle(load, 0.02f);
            var hanging = load != null ? load.Transform.Position : Hook.pointLineHook!.Position;
            var miss = Flat(point - hanging);
            if (miss.Length() < 0.05f) return;
            aim = Head.Position + new Vector3(miss.X, 0f, miss.Y);
        }
    }

    /// <summary>Waits until the hook (and the load) hang still.</summary>
    public void Settle(Cargo? load = null, float speed = 0.05f)
    {
        var hook = Hook.GetComponent<Rigidbody>()!;
        var body = load?.GetComponent<Rigidbody>();
        WaitUntil(() => hook.Velocity.Length() < speed && (body == null || body.Velocity.Length() < speed), 60 * 20);
    }

    /// <summary>
    /// Turns a hanging load about the rope to a world yaw (degrees) with the load keys. Let go, the load
    /// coasts on (the motor only drives), so the key comes up early by the angle it will still turn.
    /// </summary>
    public void AlignYaw(Cargo piece, float yaw)
    {
        var body = piece.GetComponent<Rigidbody>()!;
        float drag = MathF.Max(body.AngularDrag, 0.1f);
        float Err() => MathUtil.Wrap180(yaw - piece.Transform.EulerAngles.Y);
        float Coast() => body.AngularVelocity.Y * MathUtil.Rad2Deg / drag;
        for (int tries = 0; tries < 4 && MathF.Abs(Err()) > 1f; tries++)
        {
            // The left load key drives the hinge at +30 degrees a second, which turns the load to a larger yaw.
            if (Err() > 0f) Hold(Hook.rotLeft, Hook.abKey, () => Err() - Coast() <= 0.3f, 60 * 20, "turn the load");
            else Hold(Hook.rotRight, Hook.abKey, () => Err() - Coast() >= -0.3f, 60 * 20, "turn the load");
            WaitUntil(() => MathF.Abs(body.AngularVelocity.Y) < 0.004f, 60 * 15);
        }
    }

    /// <summary>Pays the rope out until the hook rests on the named piece, then hooks it on.</summary>
    public void HookOn(Cargo piece)
    {
        Hold(Hook.downHookKey, Hook.abHookKey,
            () => (Hook.nameSupportPaltform == piece.Object.Name && Hook.hitSupportPlatform.Distance < 0.12f) || !Hook.HookOnCollision, 60 * 60, "lower onto " + piece.Object.Name);
        Wait(20);
        if (Done()) return;
        if (Hook.nameSupportPaltform != piece.Object.Name) throw new InvalidOperationException("the hook is not over " + piece.Object.Name + " but " + Hook.nameSupportPaltform);
        Tap(piece.connectedKey);
        if (piece.connectedS_Bool) throw new InvalidOperationException(piece.Object.Name + " did not hook on");
    }

    /// <summary>Hauls in until the load's underside is the given height above the ground.</summary>
    public void LiftTo(Cargo piece, float bottomHeight, float pieceHeight)
    {
        Hold(Hook.upHookKey, Hook.abHookKey, () => piece.Transform.Position.Y - pieceHeight >= bottomHeight || Hook.RopeLength <= 0.05f, 60 * 60, "lift");
    }

    /// <summary>Hauls in (or pays out) about so many metres of rope.</summary>
    public void Winch(bool up, float metres)
    {
        float start = Hook.RopeLength;
        if (up) Hold(Hook.upHookKey, Hook.abHookKey, () => Hook.RopeLength <= start - metres || Hook.RopeLength <= 0.05f, 60 * 30, "haul in");
        else Hold(Hook.downHookKey, Hook.abHookKey, () => Hook.RopeLength >= start + metres || !Hook.HookOnCollision, 60 * 30, "pay out");
    }

    /// <summary>Lowers the load until it stands on something, slackens a little and lets it go.</summary>
    public void SetDown(Cargo piece)
    {
        var body = piece.GetComponent<Rigidbody>()!;
        float lastY = piece.Transform.Position.Y;
        int still = 0;
        Hold(Hook.downHookKey, Hook.abHookKey, () =>
        {
            float y = piece.Transform.Position.Y;
            // Standing: the rope pays out but the load no longer goes down.
            still = lastY - y < 0.0005f ? still + 1 : 0;
            lastY = y;
            return still > 12;
        }, 60 * 60, "set down");
        Wait(30);
        if (Done()) return;
        Tap(piece.connectedKey);
        if (!piece.connectedS_Bool) throw new InvalidOperationException(piece.Object.Name + " was not released");
    }
}
