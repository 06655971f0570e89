using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Earthmoving;

/// <summary>The backhoe's two front legs between their local end positions, on key triples.</summary>
public sealed class FrontLift : Component
{
    public Transform? targetA_L, targetB_R;
    public float speed;
    public KeyCode KeyFOR_L, KeyAB_L, KeyBAK_L;
    public Vector3 forwardPos_L, rearPos_L;
    public KeyCode KeyFOR_R, KeyAB_R, KeyBAK_R;
    public Vector3 forwardPos_R, rearPos_R;
    /// <summary>The rear equipment, whose working sound gives the pitch cue.</summary>
    public RearArron? soundG;

    public void FrontliftupL() => Kinematics.SlideToward(targetA_L, forwardPos_L, speed * World.Time.DeltaTime);
    public void FrontliftdowenL() => Kinematics.SlideToward(targetA_L, rearPos_L, speed * World.Time.DeltaTime);
    public void FrontliftupR() => Kinematics.SlideToward(targetB_R, forwardPos_R, speed * World.Time.DeltaTime);
    public void FrontliftdowenR() => Kinematics.SlideToward(targetB_R, rearPos_R, speed * World.Time.DeltaTime);

    // The pads are colliders of the machine's own body: the legs move once a physics step, so they
    // press into the ground evenly; the pitch's release stays by frames.
    protected override void OnFixedStep()
    {
        var input = World.Input;
        Leg(input, KeyFOR_L, KeyAB_L, KeyBAK_L, left: true);
        Leg(input, KeyFOR_R, KeyAB_R, KeyBAK_R, left: false);
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        if (input.GetKeyUp(KeyFOR_L) || input.GetKeyUp(KeyBAK_L) || input.GetKeyUp(KeyFOR_R) || input.GetKeyUp(KeyBAK_R)) soundG?.SetPitch(1f);
    }

    private void Leg(InputState input, KeyCode forward, KeyCode enable, KeyCode back, bool left)
    {
        if (input.GetKey(enable) && input.GetKey(forward))
        {
            if (left) FrontliftupL(); else FrontliftupR();
            soundG?.SetPitch(RearArron.WorkingPitch);
        }

        if (input.GetKey(enable) && input.GetKey(back))
        {
            if (left) FrontliftdowenL(); else FrontliftdowenR();
            soundG?.SetPitch(RearArron.WorkingPitch);
        }
    }
}
