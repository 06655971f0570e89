/*
 * Checks the held keys against the crane's state each frame and slides a panel in with the reason
 * a motion is refused. OnFrame calls PanelInfo after the slewing, telescoping and luffing displays
 * are updated, so the checks see current readings. Each message has an _S1 flag that is false
 * while it owns the panel; Show and Close use the flags to set panelInfo_Bool, where true means
 * closed.
 */
using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Crane;

/// <summary>The slide-in information panel that tells the player why a held key does nothing.</summary>
public sealed partial class ZetCompactCrane
{
    public const string MsgLiftCabinToSlew = "LIFT THE CABIN BEFORE TURNING THE CRANE";
    public const string MsgLiftCabin = "LIFT CABIN";
    public const string MsgRemoveStand = "REMOVE THE STAND UNDER THE SUPPORT";
    public const string MsgBoomHome = "CRANE ARROW SHOULD BE IN ORIGINAL POSITION";
    public const string MsgUnhook = "UNHOOK THE HOOK BEFORE OPERATING THE CRANE";
    /// <summary>Both panel positions share this horizontal anchored position.</summary>
    public const float PanelX = 135.786f;
    public const float SmallFont = 13f;

    private RectTransform? _panelRect;

    protected override void OnStart()
    {
        // Built from the two heights, so values that scene data gives p_min and p_max are replaced
        // here.
        p_min = new Vector2(PanelX, minPanelInfo);
        p_max = new Vector2(PanelX, maxPanelInfo);
        _panelRect = panelInfo?.Object.GetComponent<RectTransform>();
    }

    public void PanelInfo()
    {
        if (onCraneCom_Bool)
        {
            var input = World.Input;
            bool slewKeys = (input.GetKey(leftRotKey) || input.GetKey(rightRotKey)) && input.GetKey(aBRot);
            bool hookOut = HookOut;

            // The 9.34 here and further down pairs with the 9.35 gate in SlewKeys; change them
            // together.
            if (slewKeys && arrow_FloatCabin < 9.34f) Show(MsgLiftCabinToSlew, ref arrowRot_S1);
            else Close(arrowRot_S1);

            if ((input.GetKey(arrowCabinForKey) || input.GetKey(arrowCabinBackKey)) && input.GetKey(AB_CabinFor) && arrow_FloatCabin < SlideGate)
                Show(MsgLiftCabin, ref arrowFor_S1);
            else Close(arrowFor_S1);

            var s = scriptC;
            if (s != null && input.GetKey(s.forKey) && input.GetKey(s.supportForward)
                && (!s.block_FL || !s.block_FR || !s.block_BL || !s.block_BR))
                Show(MsgRemoveStand, ref detSupport_S1);
            else Close(detSupport_S1);

            // Home means the dial reads Center, the boom needle is at 0 and the extension reading
            // is 0; a missing dial counts as not home.
            if (input.GetKey(startCrane)
                && (displayRot == null || displayRot.Value != Center || displayArrow > 0f || disArrowInt != 0))
                Show(MsgBoomHome, ref startCrane_S1);
            else Close(startCrane_S1);

            bool luffKeys = (input.GetKey(upArrow) || input.GetKey(downArrow)) && input.GetKey(AB_UpEndDown);
            bool telescopeKeys = (input.GetKey(forArrowKey) || input.GetKey(backArrowKey)) && input.GetKey(aBKeyArrowFor);
            bool boomRefused = !hookOut && (luffKeys || telescopeKeys);
            if (boomRefused) Show(MsgUnhook, ref hook_S1);
            else Close(hook_S1);

            // Slewing with a stowed hook is reported only once the cabin is up, since below that
            // the lift-cabin message answers the same keys.
            if (arrow_FloatCabin > 9.34f)
            {
                if (!hookOut && slewKeys)
                {
                    Show(MsgUnhook, ref hook_S1);
                    if (panelInfoText != null) panelInfoText.FontSize = SmallFont;
                }
                // The same message for the boom keys stays up with the cabin lifted.
                else if (!boomRefused) Close(hook_S1);
            }
        }

        {
            // Runs with the crane off too, so a slide can finish. Moving once, after every check,
            // means a Close followed by a Show in the same frame causes no flicker.
            var rect = _panelRect;
            if (rect != null)
            {
                var target = panelInfo_Bool ? p_min : p_max;
                rect.AnchoredPosition = MoveTowards(rect.AnchoredPosition, target, speedOpenPanel * World.Time.DeltaTime);
                // Exact equality works because MoveTowards returns the target itself on arrival;
                // the text therefore stays readable until the panel is fully closed.
                if (rect.AnchoredPosition.Y == minPanelInfo && panelInfoText != null) panelInfoText.Value = "";
            }
        }
    }

    // Shows a message: it becomes the panel's owner, every other message gives the panel up.
    private void Show(string message, ref bool owner)
    {
        if (panelInfoText != null) panelInfoText.Value = message;
        arrowRot_S1 = arrowFor_S1 = detSupport_S1 = startCrane_S1 = hook_S1 = true;
        // Must come after the line above, because owner refers to one of those same flags.
        owner = false;
        panelInfo_Bool = false;
    }

    private void Close(bool owner)
    {
        // Only the owner may close the panel, so an idle check cannot hide another check's
        // message.
        if (!owner) panelInfo_Bool = true;
    }

    private static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistance)
    {
        var d = target - current;
        float len = d.Length();
        // Prevents overshoot and a division by zero. Otherwise, with 100 units to go and a step of
        // 5, the panel moves 5 units along the line.
        if (len <= maxDistance || len == 0f) return target;
        return current + d / len * maxDistance;
    }
}
