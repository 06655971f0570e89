using System.Globalization;
using System.Numerics;
using System.Text;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Truck;

/// <summary>
/// Drives a truck level in the headless host the way a steady player would (pure-pursuit steering on
/// the driving axes, a speed profile, the hand brake for the final stop, a held-straight reverse for
/// the trailer) and writes every input it gives as an input script. The script is what the
/// playthrough test replays through the real command line; this class only makes it.
/// </summary>
internal sealed class Autopilot
{
    // The truck's; other machines pass their own.
    private readonly float Wheelbase = 4.43f;   // front axle to the middle of the rear bogie
    private readonly float RearBogieZ = -1.52f; // truck-local z of the rear bogie's middle
    private readonly float SteerDegrees = 34f;
    private const float TrailerAxleZ = -9.6f;   // trailer-local z of its middle axle
    private const float TrailerTailZ = -11.72f; // trailer-local z of its tail marker

    private readonly HeadlessHost _host;
    private readonly SceneObject _truck;
    private readonly Rigidbody _body;
    private readonly StringBuilder _script = new();
    private float _v, _h;
    private readonly HashSet<KeyCode> _held = new();

    public Autopilot(HeadlessHost host, SceneObject truck, string header, float wheelbase, float rearAxleZ, float steerDegrees)
        : this(host, truck, header)
    {
        Wheelbase = wheelbase;
        RearBogieZ = rearAxleZ;
        SteerDegrees = steerDegrees;
    }

    public Autopilot(HeadlessHost host, SceneObject truck, string header)
    {
        _host = host;
        _truck = truck;
        _body = truck.GetComponent<Rigidbody>()!;
        foreach (var line in header.Split('\n')) _script.Append("# ").AppendLine(line.TrimEnd());
    }

    public string Script => _script.ToString();
    public int Frame => _host.Frame;

    private Transform T => _truck.Transform;
    private float ForwardSpeed => Vector3.Dot(_body.Velocity, T.Forward);

    // ---- input, written as it is given -------------------------------------------------------
    private static string Num(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    private void Axes(float vertical, float horizontal)
    {
        vertical = MathF.Round(Math.Clamp(vertical, -1f, 1f) * 20f) / 20f;
        horizontal = MathF.Round(Math.Clamp(horizontal, -1f, 1f) * 20f) / 20f;
        int next = _host.Frame + 1;
        if (vertical != _v) { _script.AppendLine($"{next} axis Vertical {Num(vertical)}"); _host.SetAxis(InputState.Vertical, vertical); _v = vertical; }
        if (horizontal != _h) { _script.AppendLine($"{next} axis Horizontal {Num(horizontal)}"); _host.SetAxis(InputState.Horizontal, horizontal); _h = horizontal; }
    }

    private void Key(KeyCode key, bool down)
    {
        if (down == _held.Contains(key)) return;
        _script.AppendLine($"{_host.Frame + 1} key {key} {(down ? "down" : "up")}");
        if (down) { _host.KeyDown(key); _held.Add(key); }
        else { _host.KeyUp(key); _held.Remove(key); }
    }

    public void Comment(string text) => _script.AppendLine("# " + text);

    /// <summary>Sets the driving axes (written to the script when they change).</summary>
    public void Drive(float vertical, float horizontal) => Axes(vertical, horizontal);

    /// <summary>Holds or lets go of a key.</summary>
    public void Press(KeyCode key, bool down) => Key(key, down);

    /// <summary>Holds an on-screen joystick at a deflection; (0, 0) lets it spring back.</summary>
    public void Stick(string name, float horizontal, float vertical)
    {
        _script.AppendLine($"{_host.Frame + 1} joystick {name} {Num(horizontal)} {Num(vertical)}");
        _host.SetJoystick(name, horizontal, vertical);
    }

    /// <summary>Presses or lets go of the on-screen button at the path.</summary>
    public void Button(string path, bool press)
    {
        _script.AppendLine($"{_host.Frame + 1} button {path} {(press ? "press" : "release")}");
        if (press) _host.PressButton(path); else _host.ReleaseButton(path);
    }

    /// <summary>Runs frames until the condition holds (checked before each frame); false if it never did.</summary>
    public bool Until(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            _host.Step();
        }
        return done();
    }

    /// <summary>Presses and lets go of a key (one frame held).</summary>
    public void Tap(KeyCode key)
    {
        Key(key, true);
        _host.Step();
        Key(key, false);
        _host.Step();
    }

    /// <summary>Lets the world run with the present input.</summary>
    public void Wait(int frames) => _host.Step(frames);

    /// <summary>Runs until the condition holds, with the hand brake on and no pedal.</summary>
    public bool HoldUntil(Func<bool> done, int maxFrames)
    {
        Axes(0f, 0f);
        Key(KeyCode.Space, true);
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            _host.Step();
        }
        return done();
    }

    // ---- forward driving ------------------------------------------------------------------
    /// <summary>
    /// Follows the polyline (x, z points, the first near the truck) forwards and comes to rest with
    /// the rear bogie on its last point, then holds the hand brake.
    /// </summary>
    public void DriveTo(Vector2[] path, float cruise, float lookahead = 7f, int maxFrames = 60 * 90, Func<bool>? stopWhen = null)
    {
        Key(KeyCode.Space, false);
        float total = PathLength(path);
        for (int i = 0; i < maxFrames; i++)
        {
            if (stopWhen != null && stopWhen()) break;
            var p = Flat(T.TransformPoint(new Vector3(0, 0, RearBogieZ)));
            float along = Project(path, p, out _);
            float left = total - along;
            float v = ForwardSpeed;
            if (left < 0.2f) break; // there: the hand brake stops it within a few centimetres

            var aim = PointAt(path, along + lookahead);
            // Past the end the aim point runs on along the last leg.
            if (along + lookahead > total)
            {
                var dir = Vector2.Normalize(path[^1] - path[^2]);
                aim = path[^1] + dir * (along + lookahead - total);
            }
            float alpha = SignedAngle(Heading(T.Forward), aim - p);
            float delta = MathF.Atan(2f * Wheelbase * MathF.Sin(alpha) / lookahead) * MathUtil.Rad2Deg;
            float horizontal = delta / SteerDegrees;

            // Speed: cruise, slower in tight turns, a gentle braking curve to the end.
            float target = MathF.Min(cruise, MathF.Sqrt(2f * 1.2f * MathF.Max(0f, left - 0.3f)) + 0.6f);
            target = MathF.Min(target, MathF.Max(2.5f, cruise * (1f - 0.6f * MathF.Min(1f, MathF.Abs(horizontal)))));
            float vertical;
            if (v < target - 0.2f) vertical = Math.Clamp(0.35f + (target - v) * 0.5f, 0f, 1f);
            else if (v > target + 0.2f) vertical = -Math.Clamp((v - target) * 0.8f, 0.25f, 1f);
            else vertical = 0f;
            if (v < 0.5f && vertical < 0f) vertical = 0f;                        // a slow pedal would back it up
            if (left < 2f && v < 0.5f) vertical = 0.3f;                           // creep the last metres
            Axes(vertical, horizontal);
            _host.Step();
        }
        Axes(0f, 0f);
        Key(KeyCode.Space, true);
    }

    // ---- reversing the trailer -------------------------------------------------------------
    /// <summary>
    /// Backs the coupled trailer along the straight line through <paramref name="from"/> and
    /// <paramref name="to"/> (the direction the trailer moves) until its tail reaches
    /// <paramref name="to"/>, steering the truck so the trailer keeps to the line.
    /// </summary>
    public void ReverseTrailer(SceneObject trailer, Vector2 from, Vector2 to, float speed = 1.4f, int maxFrames = 60 * 60)
    {
        Key(KeyCode.Space, false);
        var tt = trailer.Transform;
        var u = Vector2.Normalize(to - from);
        var right = new Vector2(u.Y, -u.X); // clockwise of u, seen from above
        for (int i = 0; i < maxFrames; i++)
        {
            var tail = Flat(tt.TransformPoint(new Vector3(0, 0, TrailerTailZ)));
            float left = Vector2.Dot(to - tail, u);
            float v = -ForwardSpeed; // backing up is positive here
            if (left < 0.3f) break;

            // The trailer's backward direction and its axle's offset from the line.
            var back = -Heading(tt.Forward);
            var axle = Flat(tt.TransformPoint(new Vector3(0, 0, TrailerAxleZ)));
            float offset = Vector2.Dot(axle - from, right);
            // + : the line lies clockwise of the trailer's way back; off to the right, aim a little left.
            float trailerError = SignedAngle(back, u) - Math.Clamp(offset * 0.1f, -0.2f, 0.2f);
            float hitch = SignedAngle(Heading(T.Forward), Heading(tt.Forward)); // + : the trailer points clockwise of the truck
            // Backing up, steering clockwise swings the trailer clockwise of the truck, and a trailer
            // swung that way turns its own way back clockwise: a hitch angle for the turn wanted.
            float wantedHitch = Math.Clamp(trailerError * 1.5f, -0.3f, 0.3f);
            float horizontal = Math.Clamp((wantedHitch - hitch) * 3f, -1f, 1f);

            float target = MathF.Min(speed, MathF.Sqrt(2f * 0.5f * MathF.Max(0f, left - 0.2f)) + 0.25f);
            float vertical = v < target ? -Math.Clamp(0.3f + (target - v) * 0.5f, 0f, 0.8f) : 0f;
            Axes(vertical, horizontal);
            _host.Step();
        }
        Axes(0f, 0f);
        Key(KeyCode.Space, true);
    }

    // ---- geometry ----------------------------------------------------------------------------
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
    private static Vector2 Heading(Vector3 forward) => Vector2.Normalize(new Vector2(forward.X, forward.Z));

    /// <summary>Angle from a to b in radians, positive clockwise seen from above (+z towards +x).</summary>
    private static float SignedAngle(Vector2 a, Vector2 b)
    {
        float ang = MathF.Atan2(b.X, b.Y) - MathF.Atan2(a.X, a.Y);
        while (ang > MathF.PI) ang -= 2f * MathF.PI;
        while (ang < -MathF.PI) ang += 2f * MathF.PI;
        return ang;
    }

    private static float PathLength(Vector2[] path)
    {
        float s = 0f;
        for (int i = 1; i < path.Length; i++) s += Vector2.Distance(path[i - 1], path[i]);
        return s;
    }

    /// <summary>Distance along the path of the point closest to <paramref name="p"/>.</summary>
    private static float Project(Vector2[] path, Vector2 p, out float distance)
    {
        float best = float.MaxValue, at = 0f, s = 0f;
        for (int i = 1; i < path.Length; i++)
        {
            var a = path[i - 1];
            var d = path[i] - a;
            float len = d.Length();
            float t = Math.Clamp(Vector2.Dot(p - a, d) / (len * len), 0f, 1f);
            float dist = Vector2.Distance(a + d * t, p);
            if (dist < best) { best = dist; at = s + t * len; }
            s += len;
        }
        distance = best;
        return at;
    }

    private static Vector2 PointAt(Vector2[] path, float along)
    {
        float s = 0f;
        for (int i = 1; i < path.Length; i++)
        {
            float len = Vector2.Distance(path[i - 1], path[i]);
            if (s + len >= along) return Vector2.Lerp(path[i - 1], path[i], (along - s) / len);
            s += len;
        }
        return path[^1];
    }
}
