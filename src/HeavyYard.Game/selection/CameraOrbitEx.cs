namespace HeavyYard.Game.Selection;

/// <summary>
/// A mouse orbit camera around one target (the garage's turntable): dragging the mouse on open
/// screen or the gamepad's right stick turns it, the wheel steps the distance by one a frame, Right
/// Shift held freezes the orbit. Runs after every per-frame update, so it sees the target where the
/// frame left it.
/// </summary>
public sealed class CameraOrbitEx : Component
{
    public const float DefaultXSpeed = Orbit.DefaultXSpeed, DefaultYSpeed = Orbit.DefaultYSpeed;
    public const float MouseFactor = Orbit.MouseFactor;

    public Transform? target_Car;
    public float distance = 6f;
    private float _x, _y;
    public float x => _x;
    public float y => _y;
    public float xSpeed { get; private set; } = DefaultXSpeed;
    public float ySpeed { get; private set; } = DefaultYSpeed;
    public float yMinLi { get; private set; } = -30f;
    public float yMaxLi { get; private set; } = 85f;

    private readonly OrbitInput _orbit = new();

    public static float ClampAngle(float angle, float min, float max) => Orbit.ClampAngle(angle, min, max);

    /// <summary>Turns the orbit to this yaw and pitch (degrees; the pitch kept within its limits) before the next placement.</summary>
    public void LookFrom(float yaw, float pitch)
    {
        _x = yaw;
        _y = ClampAngle(pitch, yMinLi, yMaxLi);
    }

    protected override void OnLateFrame()
    {
        var input = World.Input;
        var axes = _orbit.Read(World);
        if (target_Car != null)
            Orbit.Place(Transform, target_Car.Position, axes, xSpeed, ySpeed, yMinLi, yMaxLi, distance, ref _x, ref _y);
        distance = Orbit.Zoom(input, distance);

        if (input.GetKeyDown(KeyCode.RightShift)) { xSpeed = 0f; ySpeed = 0f; }
        else if (input.GetKeyUp(KeyCode.RightShift)) { xSpeed = DefaultXSpeed; ySpeed = DefaultYSpeed; }
    }
}
