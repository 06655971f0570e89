/*
 * Moves the six wheel collider centres along Y by speed times frame time while a key is held, and
 * keeps the height reached in maxminWheelUp, which the next frame tests against the limits.
 */
using HeavyYard.Runtime;

namespace HeavyYard.Game.Truck;

/// <summary>Ride height: all six wheel centres travel together while a key is held.</summary>
public sealed partial class ZetTruckController
{
    private void RideHeight(InputState input)
    {
        if (input.GetKey(wheelUpKey) && maxminWheelUp > minWheelUp)
        {
            wheelUpTruck_Bool = true;
            MoveWheelCentres(-speedWheelUp * World.Time.DeltaTime);
        }
        else if (input.GetKey(wheelDownKey) && maxminWheelUp < maxWheelUp)
        {
            wheelUpTruck_Bool = false;
            MoveWheelCentres(speedWheelUp * World.Time.DeltaTime);
        }
        else if (input.GetKeyUp(wheelUpKey) || input.GetKeyUp(wheelDownKey))
        {
            if (wheelUpSound != null)
            {
                wheelUpSound.Stop();
                if (clip2 != null) wheelUpSound.PlayOneShot(clip2, 1f);
            }
        }

        if ((input.GetKeyDown(wheelUpKey) || input.GetKeyDown(wheelDownKey)) && wheelUpSound != null)
        {
            wheelUpSound.Clip = clip1;
            wheelUpSound.Play();
        }

        // Exact equality works because the clamp below stored the limit itself last frame; an
        // overshoot is therefore silenced one frame later. Running after Play also silences a key
        // pressed at the limit.
        if (maxminWheelUp == minWheelUp || maxminWheelUp == maxWheelUp) wheelUpSound?.Stop();

        // Only the coordinate is clamped: the last step may carry the centres a little past the limit.
        maxminWheelUp = MathUtil.ClampAuthored(maxminWheelUp, minWheelUp, maxWheelUp);
    }

    private void MoveWheelCentres(float dy)
    {
        MoveCentre(wheelColFL, dy);
        MoveCentre(wheelColFR, dy);
        MoveCentre(wheelColBL1, dy);
        MoveCentre(wheelColBL2, dy);
        MoveCentre(wheelColBR1, dy);
        MoveCentre(wheelColBR2, dy);
    }

    private void MoveCentre(WheelCollider? w, float dy)
    {
        if (w == null) return;
        var c = w.Center;
        c.Y += dy;
        w.Center = c;
        // The last collider present sets the shared height, so centres authored at different
        // heights are all limited by that one wheel.
        maxminWheelUp = c.Y;
    }
}
