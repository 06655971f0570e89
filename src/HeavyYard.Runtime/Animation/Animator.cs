using HeavyYard.Runtime.Core;

namespace HeavyYard.Runtime.Animation;

/// <summary>
/// The animation controller: named float, int and bool parameters that code sets, and layers of
/// states whose clips move nodes' local positions and rotations and call operations at authored
/// points. Evaluated once a frame between the per-frame and the after-updates hooks, or once a physics
/// step (<see cref="StepWithPhysics"/>). Parameters are found by name once (<see cref="ParameterIndex"/>);
/// the frame path sets them by index.
/// </summary>
public sealed class Animator : Component
{
    public List<AnimatorParameter> Parameters = new();
    public List<AnimationLayer> Layers = new();
    /// <summary>Multiplies every layer's playback.</summary>
    public float Speed = 1f;
    /// <summary>
    /// Evaluated in each physics step's hooks instead of once a frame: for clips that move a kinematic
    /// body, which takes its velocity from the distance moved since the last step. Moved by frames, a
    /// step spanning two frames would see twice the speed and kick what the body touches.
    /// </summary>
    public bool StepWithPhysics;

    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    private bool _built;

    protected internal override void OnCreate() => Build();

    protected internal override void OnEnable() => AnimationSystem.Of(World).Add(this);
    protected internal override void OnDisable() => AnimationSystem.Of(World).Remove(this);
    protected internal override void OnDestroy() => AnimationSystem.Of(World).Remove(this);

    /// <summary>Resolves names and sets every layer to its default state. Unknown names are logged and ignored.</summary>
    private void Build()
    {
        if (_built) return;
        _built = true;
        _byName.Clear();
        for (int i = 0; i < Parameters.Count; i++)
        {
            var p = Parameters[i];
            if (!_byName.TryAdd(p.Name, i)) Problem($"parameter '{p.Name}' twice");
            p.value = p.Type == AnimatorParameterType.Float ? p.Default
                : p.Type == AnimatorParameterType.Int ? MathF.Round(p.Default) : (p.Default != 0f ? 1f : 0f);
        }
        foreach (var layer in Layers)
        {
            foreach (var s in layer.States)
            {
                s.Clip.Prepare();
                s.speedParameter = s.SpeedParameter.Length == 0 ? -1 : Known(s.SpeedParameter);
                if (s.speedParameter >= 0 && Parameters[s.speedParameter].Type == AnimatorParameterType.Bool)
                    Problem($"speed parameter '{s.SpeedParameter}' is a bool");
            }
            foreach (var t in layer.Transitions)
            {
                t.from = t.From.Length == 0 ? -1 : KnownState(layer, t.From);
                t.to = KnownState(layer, t.To);
                foreach (var c in t.Conditions) c.parameter = Known(c.Parameter);
            }
            if (layer.States.Count == 0) continue;
            int first = layer.DefaultState.Length == 0 ? 0 : KnownState(layer, layer.DefaultState);
            layer.Enter(Math.Max(0, first), 0f, 0f);
        }
    }

    private int Known(string parameter)
    {
        if (_byName.TryGetValue(parameter, out int i)) return i;
        Problem($"unknown parameter '{parameter}'");
        return -1;
    }

    private int KnownState(AnimationLayer layer, string state)
    {
        int i = layer.IndexOf(state);
        if (i < 0) Problem($"layer '{layer.Name}' has no state '{state}'");
        return i;
    }

    private void Problem(string what) => World.Log.Write($"Animator on {Transform.Path}: {what}");

    // ---- Parameters ----------------------------------------------------------------------
    /// <summary>The index of a parameter for the Set/Get calls by index, or −1.</summary>
    public int ParameterIndex(string name) => _byName.TryGetValue(name, out int i) ? i : -1;

    public void SetFloat(int index, float value) { if (Valid(index)) Parameters[index].value = value; }
    public void SetInteger(int index, int value) { if (Valid(index)) Parameters[index].value = value; }
    public void SetBool(int index, bool value) { if (Valid(index)) Parameters[index].value = value ? 1f : 0f; }
    public float GetFloat(int index) => Valid(index) ? Parameters[index].value : 0f;
    public int GetInteger(int index) => Valid(index) ? (int)Parameters[index].value : 0;
    public bool GetBool(int index) => Valid(index) && Parameters[index].value != 0f;

    public void SetFloat(string name, float value) => SetFloat(ParameterIndex(name), value);
    public void SetInteger(string name, int value) => SetInteger(ParameterIndex(name), value);
    public void SetBool(string name, bool value) => SetBool(ParameterIndex(name), value);
    public float GetFloat(string name) => GetFloat(ParameterIndex(name));
    public int GetInteger(string name) => GetInteger(ParameterIndex(name));
    public bool GetBool(string name) => GetBool(ParameterIndex(name));

    private bool Valid(int index) => (uint)index < (uint)Parameters.Count;

    // ---- States --------------------------------------------------------------------------
    /// <summary>Plays a state of a layer from a fraction of its clip, at once (no blending, no events for the jump).</summary>
    public void Play(string state, int layer = 0, float normalizedTime = 0f)
    {
        Build();
        if ((uint)layer >= (uint)Layers.Count) return;
        int s = Layers[layer].IndexOf(state);
        if (s >= 0) Layers[layer].Enter(s, normalizedTime, 0f);
    }

    /// <summary>The name of the state a layer plays, or empty.</summary>
    public string CurrentState(int layer = 0) =>
        (uint)layer < (uint)Layers.Count ? Layers[layer].Current?.Name ?? "" : "";

    /// <summary>How far through its clip a layer is, 0..1.</summary>
    public float NormalizedTime(int layer = 0)
    {
        if ((uint)layer >= (uint)Layers.Count) return 0f;
        var l = Layers[layer];
        var s = l.Current;
        return s == null || s.Clip.Length <= 0f ? 0f : l.time / s.Clip.Length;
    }

    protected internal override void OnFixedStep()
    {
        if (StepWithPhysics) Evaluate();
    }

    internal void Evaluate()
    {
        float dt = World.Time.DeltaTime * Speed;
        for (int i = 0; i < Layers.Count; i++) Layers[i].Update(dt, Parameters);
    }
}
