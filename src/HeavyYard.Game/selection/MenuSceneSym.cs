using HeavyYard.Game.Crane;
using HeavyYard.Game.Truck;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Selection;

/// <summary>
/// The vehicle-selection controller where the truck and the crane stand together, and its record,
/// read as the active-machine signal: an enabled <see cref="canvasCompact"/> means the crane is active,
/// an enabled <see cref="canvasTruck"/> the truck. Readers keep a reference to this component and only
/// ever read the two canvases; the start and stop routines here are the only writers.
/// </summary>
public sealed partial class MenuSceneSym : Component
{
    /// <summary>Held: the menu overlay is shown; the orbit camera frees the cursor meanwhile.</summary>
    public KeyCode onMenu;
    /// <summary>Held: the orbit camera frees the cursor.</summary>
    public KeyCode onMouse;
    public Canvas? menuCanvas;
    /// <summary>Clicks are accepted; false during the click lock.</summary>
    public bool blockOnClic { get; private set; } = true;
    public ZetCompactCar? scriptC1;
    public ZetCompactCrane? scriptC2;
    public ZetCompactSupport? scriptC4;
    public ZetCompactHook? scriptC5;
    /// <summary>The crane's control canvas; enabled = the crane is the active machine.</summary>
    public Canvas? canvasCompact;
    /// <summary>No machine has been started yet (tested by the crane button).</summary>
    public bool ifStart_Bool_Compact { get; private set; } = true;
    public ZetTruckController? scriptT1;
    /// <summary>The truck's control canvas; enabled = the truck is the active machine.</summary>
    public Canvas? canvasTruck;
    /// <summary>No machine has been started yet (tested by the truck button).</summary>
    public bool ifStart_Bool_Truck { get; private set; } = true;
    public AudioClip? startEngine;
    public AudioClip? stopEngine;
    public AudioClip? engine;
    public KeyCode infoKey;
    public Image? infoCraneCompact;
    public Image? infoTruck;
    public Image? window;
    public Image? craneCompact;
    public Image? truck;

    /// <summary>The crane is the machine the player controls.</summary>
    public bool CraneActive => canvasCompact != null && canvasCompact.Enabled;

    /// <summary>The truck is the machine the player controls.</summary>
    public bool TruckActive => canvasTruck != null && canvasTruck.Enabled;
}
