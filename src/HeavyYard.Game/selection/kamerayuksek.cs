using HeavyYard.Runtime;

namespace HeavyYard.Game.Selection;

/// <summary>Live chase-camera height: written every frame, changed by a slider through <see cref="setvolume"/>.</summary>
public sealed class kamerayuksek : Component
{
    public const float DefaultHeight = 6.38f;

    public ChaseCamera? kamera;
    private float degerli = DefaultHeight;

    public float Degerli => degerli;

    public void setvolume(float vol) => degerli = vol;

    protected override void OnStart() => kamera = World.FindComponent<ChaseCamera>();

    protected override void OnFrame()
    {
        if (kamera != null) kamera.Height = degerli;
    }
}
