using System.Numerics;
using HeavyYard.Game.Selection;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Crane;

/// <summary>
/// A liftable cargo piece. The hook's short probe publishes the name of the piece under it; the piece
/// whose object name matches answers the connect and release commands, so pieces need distinct names.
/// Hooked, it hangs from a hinge on the hook block (the hook's load motor turns it) with four slings
/// drawn from the hook point; released, it falls, and once it rests on a trailer bed or a platform
/// (tag "OnCargoTrailer" or "Platform", layer 11 under it) it becomes part of that object and rides with it.
/// Commands act only while the crane is the selected machine.
/// </summary>
public sealed class Cargo : Component
{
    public const float AddedMass = 50f;
    public const float AddedDrag = 2f;
    public static readonly Vector3 FallingForce = new(0f, -0.02f, 0f);
    public const float CarrierProbe = 4f;
    public const int CarrierLayer = 11;
    public const int HangingLayer = ZetCompactHook.HookedCargoLayer;
    public const int FreeLayer = ZetCompactHook.FreeCargoLayer;
    public const int FreeChildLayer = 0;
    public const string TrailerBedTag = "OnCargoTrailer";
    public const string PlatformTag = "Platform";

    public ZetCompactHook? scriptM2;
    public MenuSceneSym? scriptM3;
    public KeyCode connectedKey;
    /// <summary>True: the piece is free; false: it hangs on the hook.</summary>
    public bool connectedS_Bool = true;
    private Rigidbody? m_rigidbody;
    private float m_distanceHook;
    /// <summary>True: the next command hooks on; false: the next one releases.</summary>
    public bool blockKey = true;
    private bool OnTrailer;
    /// <summary>The piece touches a trailer bed or a platform.</summary>
    public bool onColTrailer_Bool;
    public Transform? m_PointLineHook;
    public Material? matLine;
    public float m_StartWidth, m_EndWidth;
    public Transform? pointLine1, pointLine2, pointLine3, pointLine4;

    private HingeJoint? _hinge;
    private LineRenderer? _slings;

    /// <summary>Free, with a layer-11 carrier within reach below it (tested every frame).</summary>
    public bool OverCarrier => OnTrailer;
    /// <summary>The hinge that holds the piece while it hangs.</summary>
    public HingeJoint? Hinge => _hinge;
    /// <summary>Height of the hinge anchor taken from the hook's probe at hook-on.</summary>
    public float HookDistance => m_distanceHook;

    private bool CraneSelected => scriptM3?.canvasCompact != null && scriptM3.canvasCompact.Enabled;

    private bool HookNamesThis => scriptM2 != null && string.Equals(scriptM2.nameSupportPaltform, Object.Name, StringComparison.Ordinal);

    /// <summary>The connect button.</summary>
    public void bagla()
    {
        if (!blockKey || !HookNamesThis || !CraneSelected) return;
        var hook = scriptM2!;
        // Without the hook's body (a stowed hook still names the last piece it saw) the piece would hang from thin air.
        var hookBody = hook.GetComponent<Rigidbody>();
        if (hookBody == null) return;
        m_PointLineHook = hook.pointLineHook;
        m_rigidbody = hookBody;
        m_distanceHook = hook.hitSupportPlatform.Distance;
        ConnectedS();
        hook.nameSupportPaltform_Bool = false;
        blockKey = false;
    }

    /// <summary>The release button.</summary>
    public void cikar()
    {
        if (blockKey || !HookNamesThis || connectedS_Bool || !CraneSelected) return;
        ConnectedS();
        scriptM2!.nameSupportPaltform_Bool = true;
        blockKey = true;
    }

    /// <summary>Hangs a free piece on the hook, or lets a hanging one go.</summary>
    public void ConnectedS()
    {
        if (connectedS_Bool) Hang();
        else Drop();
    }

    private void Hang()
    {
        Transform.SetParent(null, keepWorldPose: true);
        if (m_PointLineHook != null) _slings = m_PointLineHook.Object.AddComponent<LineRenderer>();
        if (GetComponent<Rigidbody>() == null)
        {
            var body = Object.AddComponent<Rigidbody>();
            body.Mass = AddedMass;
            body.Drag = AddedDrag;
        }
        var hinge = Object.AddComponent<HingeJoint>();
        hinge.ConnectedBody = m_rigidbody;
        hinge.Axis = Vector3.UnitY;
        hinge.Anchor = new Vector3(0f, m_distanceHook, 0f);
        hinge.AutoConfigureConnectedAnchor = false;
        if (m_PointLineHook != null) hinge.ConnectedAnchor = m_PointLineHook.LocalPosition;
        _hinge = hinge;
        SetChildLayers(HangingLayer);
        Object.Layer = HangingLayer;
        var lamp = scriptM2?.connectedIm;
        if (lamp != null && lamp.Enabled) lamp.Enabled = false;
        World.Destroy(GetComponent<ConstantForce>());
        connectedS_Bool = false;
    }

    private void Drop()
    {
        if (OnTrailer) return;
        World.Destroy(_hinge);
        _hinge = null;
        if (m_PointLineHook != null) World.Destroy(_slings ?? m_PointLineHook.Object.GetComponent<LineRenderer>());
        _slings = null;
        Object.AddComponent<ConstantForce>().Force = FallingForce;
        Object.Layer = FreeLayer;
        SetChildLayers(FreeChildLayer);
        connectedS_Bool = true;
    }

    private void SetChildLayers(int layer)
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).Object.Layer = layer;
    }

    protected override void OnFrame()
    {
        if (World.Input.GetKeyDown(connectedKey))
        {
            if (blockKey) bagla();
            else cikar();
        }
        if (!connectedS_Bool) LineRen();

        if (World.Physics.Raycast(Transform.Position, -Vector3.UnitY, CarrierProbe, 1 << CarrierLayer, out var carrier) && connectedS_Bool)
        {
            OnTrailer = true;
            if (GetComponent<LineRenderer>() == null && onColTrailer_Bool)
            {
                Transform.SetParent(carrier.Transform, keepWorldPose: true);
                World.Destroy(GetComponent<ConstantForce>());
                World.Destroy(GetComponent<Rigidbody>());
            }
        }
        else
        {
            OnTrailer = false;
        }
    }

    /// <summary>Four slings fanning out from the hook point to the piece's corners, as one polyline.</summary>
    public void LineRen()
    {
        if (m_PointLineHook == null) return;
        var line = _slings ?? m_PointLineHook.Object.GetComponent<LineRenderer>();
        if (line == null) return;
        line.StartWidth = m_StartWidth;
        line.EndWidth = m_EndWidth;
        line.PositionCount = 8;
        Vector3 hook = m_PointLineHook.Position;
        line.SetPosition(0, hook);
        line.SetPosition(1, At(pointLine1, hook));
        line.SetPosition(2, hook);
        line.SetPosition(3, At(pointLine2, hook));
        line.SetPosition(4, hook);
        line.SetPosition(5, At(pointLine3, hook));
        line.SetPosition(6, hook);
        line.SetPosition(7, At(pointLine4, hook));
        line.Material = matLine;
    }

    private static Vector3 At(Transform? t, Vector3 fallback) => t?.Position ?? fallback;

    protected override void OnFixedStep()
    {
        if (!connectedS_Bool && _hinge != null && m_PointLineHook != null)
            _hinge.ConnectedAnchor = m_PointLineHook.LocalPosition;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (IsCarrier(collision.Object)) onColTrailer_Bool = true;
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (IsCarrier(collision.Object)) onColTrailer_Bool = false;
    }

    private static bool IsCarrier(SceneObject o) => o.CompareTag(TrailerBedTag) || o.CompareTag(PlatformTag);
}
