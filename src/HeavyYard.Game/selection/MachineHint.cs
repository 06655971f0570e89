using HeavyYard.Game.Flow.Menu;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Selection;

/// <summary>
/// The yard's hint follows the machine in use: "choose a machine" only until one is chosen, then
/// what works the chosen one and how to change to the other.
/// </summary>
public sealed class MachineHint : Component
{
    public MenuSceneSym? signal;
    public DeviceHint? hint;
    public string craneKeys = "", cranePad = "";
    public string truckKeys = "", truckPad = "";

    // 0: none chosen yet (the hint's own words), 1: the crane, 2: the truck.
    private int _shown;

    protected override void OnStart() => hint ??= GetComponent<DeviceHint>();

    protected override void OnFrame()
    {
        if (signal == null || hint == null) return;
        int now = signal.CraneActive ? 1 : signal.TruckActive ? 2 : 0;
        if (now == _shown || now == 0) return;
        _shown = now;
        if (now == 1) hint.Say(craneKeys, cranePad);
        else hint.Say(truckKeys, truckPad);
    }
}
