using System.Globalization;
using HeavyYard.Game.Selection;
using HeavyYard.Game.Truck;

namespace HeavyYard.Game.Garage;

/// <summary>
/// Makes the truck it sits on the one chosen in the garage: the model stored under "TruckID" with
/// its own parts shown, its tuning (model factors and the upgrade steps bought for it) given to the
/// drive controller, the body and the tyres, and its stored paint. Runs when the truck is created,
/// before anything of it starts, so every level, yard and showroom shows the same truck.
/// </summary>
public sealed class TruckSetup : Component
{
    public List<TruckModel> models = new();
    /// <summary>Each model's own parts, by model number (an empty entry: none).</summary>
    public List<SceneObject?> looks = new();
    public ZetTruckController? controller;
    public List<WheelCollider> wheels = new();
    public ColorLoader? paint;

    /// <summary>Steps each upgrade has; each step adds the gain below.</summary>
    public int maxSteps = 3;
    public float enginePerStep = 0.1f;
    public float topSpeedPerStep = 1.5f;
    public float brakesPerStep = 0.15f;
    public float gripPerStep = 0.08f;

    /// <summary>The model shown now.</summary>
    public int ModelId { get; private set; }
    public TruckTuning Tuning { get; private set; }

    private bool _captured;
    private float _motor, _sport, _top, _brake, _hand, _mass;
    private float[] _forward = Array.Empty<float>(), _side = Array.Empty<float>();
    private readonly List<Transform> _hidden = new();

    protected override void OnCreate() => Show(World.Prefs.GetInt(PrefKeys.TruckID));

    /// <summary>A model number in range: an unknown stored number drives the starter truck.</summary>
    public int Clamp(int id) => (uint)id < (uint)models.Count ? id : 0;

    /// <summary>Upgrade steps bought for a model, within 0..<see cref="maxSteps"/>.</summary>
    public int Steps(UpgradeKind kind, int id) => Math.Clamp(World.Prefs.GetInt(KeyOf(kind, id)), 0, maxSteps);

    public static string KeyOf(UpgradeKind kind, int id) => kind switch
    {
        UpgradeKind.Engine => PrefKeys.TruckEngine(id),
        UpgradeKind.Brakes => PrefKeys.TruckBrakes(id),
        _ => PrefKeys.TruckTyres(id),
    };

    /// <summary>The tuning model <paramref name="id"/> drives with after <paramref name="extra"/> more steps of <paramref name="kind"/>.</summary>
    public TruckTuning TuningOf(int id, UpgradeKind kind = UpgradeKind.Engine, int extra = 0)
    {
        Capture();
        if (models.Count == 0) return new TruckTuning(_motor, _sport, _top, _brake, _hand, 1f, _mass);
        var m = models[Clamp(id)];
        int e = Steps(UpgradeKind.Engine, id) + (kind == UpgradeKind.Engine ? extra : 0);
        int b = Steps(UpgradeKind.Brakes, id) + (kind == UpgradeKind.Brakes ? extra : 0);
        int t = Steps(UpgradeKind.Tyres, id) + (kind == UpgradeKind.Tyres ? extra : 0);
        float power = m.power * (1f + e * enginePerStep);
        float brakes = m.brakes * (1f + b * brakesPerStep);
        float top = (m.topSpeed > 0f ? m.topSpeed : _top) + e * topSpeedPerStep;
        return new TruckTuning(_motor * power, _sport * power, top, _brake * brakes, _hand * brakes,
            m.grip * (1f + t * gripPerStep), _mass * m.mass);
    }

    /// <summary>Shows model <paramref name="id"/> with its parts, tuning and stored paint.</summary>
    public void Show(int id)
    {
        Capture();
        ModelId = Clamp(id);
        for (int i = 0; i < looks.Count; i++) looks[i]?.SetActive(i == ModelId);
        for (int i = 0; i < _hidden.Count; i++) _hidden[i].Object.SetActive(true);
        _hidden.Clear();
        if (models.Count == 0) return;
        var m = models[ModelId];
        for (int i = 0; i < m.hide.Count; i++)
        {
            var part = Transform.Find(m.hide[i]);
            if (part == null) { World.Log.Write($"TruckSetup: {m.name} hides '{m.hide[i]}', which {Object.Name} does not have"); continue; }
            part.Object.SetActive(false);
            _hidden.Add(part);
        }

        var tuning = TuningOf(ModelId);
        Tuning = tuning;
        if (controller != null)
        {
            controller.motor = tuning.Motor;
            controller.spotrMotor = tuning.SportMotor;
            controller.maxMotor = tuning.TopSpeed;
            controller.brace = tuning.Brake;
            controller.maxBrace = tuning.HandBrake;
            if (controller.trucRig != null) controller.trucRig.Mass = tuning.Mass;
        }
        for (int i = 0; i < wheels.Count; i++)
        {
            if (wheels[i] == null) continue;
            wheels[i].ForwardStiffness = _forward[i] * tuning.Grip;
            wheels[i].SidewaysStiffness = _side[i] * tuning.Grip;
        }
        if (paint != null)
        {
            paint.CarID = ModelId.ToString(CultureInfo.InvariantCulture);
            paint.Apply();
        }
        World.Log.Write($"truck {ModelId} {m.name}: engine {Steps(UpgradeKind.Engine, ModelId)}, brakes {Steps(UpgradeKind.Brakes, ModelId)}, tyres {Steps(UpgradeKind.Tyres, ModelId)}, paint {World.Prefs.GetInt(PrefKeys.TruckColor(ModelId))}");
    }

    // The authored figures, taken once: every model and upgrade is reckoned from them.
    private void Capture()
    {
        if (_captured) return;
        _captured = true;
        if (controller != null)
        {
            _motor = controller.motor; _sport = controller.spotrMotor; _top = controller.maxMotor;
            _brake = controller.brace; _hand = controller.maxBrace;
            _mass = controller.trucRig?.Mass ?? 0f;
        }
        _forward = new float[wheels.Count];
        _side = new float[wheels.Count];
        for (int i = 0; i < wheels.Count; i++)
        {
            if (wheels[i] == null) continue;
            _forward[i] = wheels[i].ForwardStiffness;
            _side[i] = wheels[i].SidewaysStiffness;
        }
    }
}
