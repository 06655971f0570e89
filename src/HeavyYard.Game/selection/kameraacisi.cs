using HeavyYard.Runtime;

namespace HeavyYard.Game.Selection;

/// <summary>Live chase-camera distance: written every frame, changed by a slider through <see cref="setvolume"/>.</summary>
public sealed class kameraacisi : Component
{
    public const float DefaultDistance = 12.72f;

    public ChaseCamera? kamera;
    private float deger = DefaultDistance;

    public float Deger => deger;

    public void setvolume(float vol) => deger = vol;

    protected override void OnStart() => kamera = World.FindComponent<ChaseCamera>();

    protected override void OnFrame()
    {
        if (kamera != null) kamera.Distance = deger;
    }
}
