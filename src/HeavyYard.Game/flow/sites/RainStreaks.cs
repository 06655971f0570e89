using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Sites;

/// <summary>Keeps the rain mesh round the camera and lets it fall, wrapping every <see cref="Height"/> metres (its children: two copies of the streaks, one Height above the other).</summary>
public sealed class RainStreaks : Component
{
    /// <summary>Fall speed in metres a second.</summary>
    [AllowedRange(0, 100)] public float Speed = 9f;
    /// <summary>Height the streaks repeat over (the rain mesh's height).</summary>
    [AllowedRange(0.1, 1000)] public float Height = 20f;

    private float _fall;

    protected override void OnLateFrame()
    {
        var cam = RenderRegistry.Of(World).MainCamera;
        if (cam == null) return;
        _fall = (_fall + Speed * World.Time.DeltaTime) % Height;
        var c = cam.Transform.Position;
        // The object holds two copies of the streaks stacked one Height apart, so the wrap does not show.
        Transform.Position = new Vector3(c.X, c.Y + Height * 0.5f - _fall, c.Z);
    }
}
