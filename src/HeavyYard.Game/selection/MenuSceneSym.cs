using HeavyYard.Runtime;

namespace HeavyYard.Game.Selection;

/// <summary>
/// The vehicle-selection controller's record, read as the active-machine signal: an enabled
/// <see cref="canvasCompact"/> means the crane is active, an enabled <see cref="canvasTruck"/> the truck.
/// Readers keep a reference to this component and only ever read the two canvases. The selection
/// logic that switches the machines (the only writer) lives in its own part of this class.
/// </summary>
public sealed partial class MenuSceneSym : Component
{
    /// <summary>Held: the menu overlay is shown; the orbit camera frees the cursor meanwhile.</summary>
    public KeyCode onMenu;
    /// <summary>Held: the orbit camera frees the cursor.</summary>
    public KeyCode onMouse;
    public Canvas? menuCanvas;
    public bool blockOnClic = true;
    /// <summary>The crane's control canvas; enabled = the crane is the active machine.</summary>
    public Canvas? canvasCompact;
    public bool ifStart_Bool_Compact = true;
    /// <summary>The truck's control canvas; enabled = the truck is the active machine.</summary>
    public Canvas? canvasTruck;
    public bool ifStart_Bool_Truck = true;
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
