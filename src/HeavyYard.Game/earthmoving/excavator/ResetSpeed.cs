using HeavyYard.Runtime;

namespace HeavyYard.Game.Earthmoving;

/// <summary>
/// Receives the excavator animation's end-of-travel events: records which end a part reached
/// (2 raised / open, 0 lowered / closed) and stops it there.
/// </summary>
public sealed class ResetSpeed : Component
{
    public ExcavatorScript? excav;

    public void BigArmPosition(int pos) => Stop("BigArmPosition", "BigArmSpeed", pos);
    public void SmallArmPosition(int pos) => Stop("SmallArmPosition", "SmallArmSpeed", pos);
    public void ShovelPosition(int pos) => Stop("ShovelPosition", "ShovelSpeed", pos);

    // Runs only when a part reaches an end, so the names are looked up then.
    private void Stop(string position, string speed, int pos)
    {
        var anim = excav?.anim;
        if (anim == null) return;
        anim.SetInteger(position, pos);
        anim.SetFloat(speed, 0f);
    }
}
