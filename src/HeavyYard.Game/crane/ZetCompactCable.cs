using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Crane;

/// <summary>
/// The crane's cables, drawn as straight ribbons between node pairs every frame: segment A and the
/// thinner segment B along the boom, and the four falls of hoist rope from the boom head down to the
/// hook block. After all frame work a node at the boom head is turned to face the hook.
/// </summary>
public sealed class ZetCompactCable : Component
{
    public const float CableWidth = 0.037f;
    public const float ThinCableWidth = 0.017f;
    /// <summary>The boom-head node's up axis leans toward the world's left.</summary>
    public static readonly Vector3 LookUp = new(-1f, 0f, 0f);

    public SceneObject? lineA1, lineA2;
    public SceneObject? lineB1, lineB2;
    public Material? lineMat;
    public Transform? lineArrow1, lineArrow2, lineArrow3, lineArrow4;
    public SceneObject? lineHook1, lineHook2, lineHook3, lineHook4;
    public Transform? lookAtLineArrow;
    public Transform? lookAtLineHook;

    private LineRenderer? _a, _b, _fall1, _fall2, _fall3, _fall4;

    protected override void OnStart() => AddLineRen_A();

    /// <summary>One ribbon on each line's first object.</summary>
    public void AddLineRen_A()
    {
        _a = Add(lineA1);
        _b = Add(lineB1);
        _fall1 = Add(lineHook1);
        _fall2 = Add(lineHook2);
        _fall3 = Add(lineHook3);
        _fall4 = Add(lineHook4);
    }

    private static LineRenderer? Add(SceneObject? o) => o?.AddComponent<LineRenderer>();

    protected override void OnFrame()
    {
        LineRen_A();
        LineRen_B();
        LineRenHook();
    }

    public void LineRen_A() => Draw(_a, lineA1?.Transform, lineA2?.Transform, CableWidth);

    public void LineRen_B() => Draw(_b, lineB1?.Transform, lineB2?.Transform, ThinCableWidth);

    public void LineRenHook()
    {
        Draw(_fall1, lineHook1?.Transform, lineArrow1, CableWidth);
        Draw(_fall2, lineHook2?.Transform, lineArrow2, CableWidth);
        Draw(_fall3, lineHook3?.Transform, lineArrow3, CableWidth);
        Draw(_fall4, lineHook4?.Transform, lineArrow4, CableWidth);
    }

    private void Draw(LineRenderer? line, Transform? from, Transform? to, float width)
    {
        if (line == null || from == null || to == null) return;
        line.StartWidth = width;
        line.EndWidth = width;
        line.PositionCount = 2;
        line.SetPosition(0, from.Position);
        line.SetPosition(1, to.Position);
        line.Material = lineMat;
    }

    protected override void OnLateFrame()
    {
        if (lookAtLineArrow == null || lookAtLineHook == null) return;
        Vector3 d = lookAtLineHook.Position - lookAtLineArrow.Position;
        if (d.LengthSquared() < 1e-12f) return;
        lookAtLineArrow.Rotation = MathUtil.LookRotation(d, LookUp);
    }
}
