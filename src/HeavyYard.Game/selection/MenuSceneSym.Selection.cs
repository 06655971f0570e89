/*
 * Hands control between the crane and the truck on button clicks, and shows the menu and info
 * canvases while their keys are held. A click that passes the blockOnClic gate either starts its
 * machine directly, for the first start, or runs a switch routine. That routine launches the other
 * machine's stop routine, waits, then launches its own machine's start routine. The start and stop
 * routines switch scripts and canvases, and play engine sounds through the motorSound of the
 * machine's script.
 */
using HeavyYard.Runtime;

namespace HeavyYard.Game.Selection;

/// <summary>
/// The selection logic: the two buttons, the click lock, and the timed start, stop and switch
/// routines. A switch stops the old engine, keeps the old machine running through the wait, then
/// hands over in one frame; the lock outlasts the whole sequence.
/// </summary>
public sealed partial class MenuSceneSym
{
    /// <summary>
    /// Must stay longer than a full switch: 1.508 + 0.1 + 0.64 = 2.248 s, which leaves about 0.05
    /// s. If a delay grows past that, a click could stop a machine whose engine loop has yet to
    /// start.
    /// </summary>
    public const float ClickLock = 2.3f;
    /// <summary>From the stop sound to the hand-over (the stop routine's wait and the switch's own).</summary>
    public const float SwitchWait = 1.508f;
    public const float StartSoundDelay = 0.1f;
    /// <summary>
    /// Counted from the start sound, so the loop begins 0.74 s after the machine is enabled.
    /// </summary>
    public const float EngineLoopDelay = 0.64f;

    public void OnClick_Crane_Compact()
    {
        // True means clicks are accepted, despite the name; a click during the lock is dropped,
        // not queued.
        if (!blockOnClic) return;
        if (ifStart_Bool_Compact)
        {
            StartRoutine(nameof(StartCrane_Compact), StartCrane_Compact());
            // Both flags drop together, so after either first start the other machine comes in
            // through its switch routine, which stops the running one.
            ifStart_Bool_Truck = false;
            ifStart_Bool_Compact = false;
        }
        else if (!CraneActive)
        {
            StartRoutine(nameof(Crane_Compact), Crane_Compact());
        }
        // The lock is taken even when the crane was already active and the click started nothing.
        blockOnClic = false;
        StartRoutine(nameof(BlockOnClic), BlockOnClic());
    }

    public void OnClick_Truck()
    {
        if (!blockOnClic) return;
        if (ifStart_Bool_Truck)
        {
            StartRoutine(nameof(Start_Truck), Start_Truck());
            ifStart_Bool_Truck = false;
            ifStart_Bool_Compact = false;
        }
        else if (!TruckActive)
        {
            StartRoutine(nameof(Truck), Truck());
        }
        blockOnClic = false;
        StartRoutine(nameof(BlockOnClic), BlockOnClic());
    }

    private IEnumerator<Wait> BlockOnClic()
    {
        yield return Wait.ForSeconds(ClickLock);
        blockOnClic = true;
    }

    private IEnumerator<Wait> Crane_Compact()
    {
        if (TruckActive) StartRoutine(nameof(Stop_Truck), Stop_Truck());
        // Matches the wait inside Stop_Truck, so the truck goes off as the crane comes on; it runs
        // even when no truck had to be stopped.
        yield return Wait.ForSeconds(SwitchWait);
        StartRoutine(nameof(StartCrane_Compact), StartCrane_Compact());
    }

    private IEnumerator<Wait> Truck()
    {
        if (CraneActive) StartRoutine(nameof(StopCrane_Compac), StopCrane_Compac());
        yield return Wait.ForSeconds(SwitchWait);
        StartRoutine(nameof(Start_Truck), Start_Truck());
    }

    private IEnumerator<Wait> StartCrane_Compact()
    {
        SetEnabled(scriptC1, true);
        SetEnabled(scriptC2, true);
        SetEnabled(scriptC4, true);
        if (scriptC5 != null) scriptC5.blockRay_Bool = true;
        SetEnabled(canvasCompact, true);
        yield return Wait.ForSeconds(StartSoundDelay);
        var source = scriptC1?.motorSound;
        source?.PlayOneShot(startEngine, 1f);
        yield return Wait.ForSeconds(EngineLoopDelay);
        // With no motor sound the crane is already enabled by now; only the loop is skipped.
        if (source == null) yield break;
        source.Clip = engine;
        source.Play();
    }

    private IEnumerator<Wait> Start_Truck()
    {
        SetEnabled(scriptT1, true);
        var body = scriptT1?.trucRig;
        // Undoes the FreezeAll from Stop_Truck; None clears every constraint on the body, not just
        // that one.
        if (body != null) body.Constraints = RigidbodyConstraints.None;
        SetEnabled(canvasTruck, true);
        yield return Wait.ForSeconds(StartSoundDelay);
        var source = scriptT1?.motorSound;
        source?.PlayOneShot(startEngine, 1f);
        yield return Wait.ForSeconds(EngineLoopDelay);
        if (source == null) yield break;
        source.Clip = engine;
        source.Play();
    }

    private IEnumerator<Wait> StopCrane_Compac()
    {
        var source = scriptC1?.motorSound;
        // Ends the engine loop before the stop sound plays on the same source; the crane's scripts
        // stay enabled until the wait is over.
        source?.Stop();
        source?.PlayOneShot(stopEngine, 1f);
        yield return Wait.ForSeconds(SwitchWait);
        SetEnabled(scriptC1, false);
        SetEnabled(scriptC2, false);
        SetEnabled(scriptC4, false);
        if (scriptC5 != null) scriptC5.blockRay_Bool = false;
        SetEnabled(canvasCompact, false);
    }

    private IEnumerator<Wait> Stop_Truck()
    {
        var source = scriptT1?.motorSound;
        source?.Stop();
        source?.PlayOneShot(stopEngine, 1f);
        yield return Wait.ForSeconds(SwitchWait);
        SetEnabled(scriptT1, false);
        var body = scriptT1?.trucRig;
        // Physics can neither move nor turn the parked truck until Start_Truck frees it.
        if (body != null) body.Constraints = RigidbodyConstraints.FreezeAll;
        SetEnabled(canvasTruck, false);
    }

    private static void SetEnabled(Component? c, bool on) { if (c != null) c.Enabled = on; }

    protected override void OnFrame()
    {
        var input = World.Input;
        if (input.GetKeyDown(onMenu)) SetEnabled(menuCanvas, true);
        else if (input.GetKeyUp(onMenu)) SetEnabled(menuCanvas, false);

        // Second, so that it decides the menu canvas when both keys change in one frame.
        if (input.GetKeyDown(infoKey)) ShowInfo(true);
        else if (input.GetKeyUp(infoKey)) ShowInfo(false);
    }

    /// <summary>
    /// Turning it off enables window, craneCompact and truck whatever their earlier state, and
    /// hides the menu canvas even if the menu key is still held.
    /// </summary>
    private void ShowInfo(bool on)
    {
        SetEnabled(menuCanvas, on);
        SetEnabled(infoCraneCompact, on);
        SetEnabled(infoTruck, on);
        SetEnabled(window, !on);
        SetEnabled(craneCompact, !on);
        SetEnabled(truck, !on);
    }
}
