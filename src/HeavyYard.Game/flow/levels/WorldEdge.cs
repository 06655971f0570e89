using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Levels;

/// <summary>
/// The edge of a driving scene's world: a machine (an active object tagged "Player") that leaves it,
/// off the side of the ground or down through it, starts its level (or its yard) again instead of
/// falling for ever. One on the scene serves every level and every machine in it.
/// </summary>
public sealed class WorldEdge : Component
{
    /// <summary>Centre of the world on the ground plane (x, z).</summary>
    public Vector2 Center;
    /// <summary>Half the world's extent along x and z; past it the machine has left the ground.</summary>
    [AllowedRange(1, 1e5)] public Vector2 HalfSize = new(200f, 200f);
    /// <summary>Lowest height a machine may reach (below the ground: it fell through or off).</summary>
    public float Floor = -20f;
    /// <summary>Highest height a machine may reach (thrown into the sky).</summary>
    public float Ceiling = 500f;

    /// <summary>Whether the level was restarted because its machine left the world.</summary>
    public bool Restarted { get; private set; }

    // Every active machine of the scene: a yard may hold more than one (the truck and the crane).
    private readonly List<SceneObject> _machines = new();
    private int _lookAgainIn;

    protected override void OnFrame()
    {
        if (Restarted) return;
        bool any = false;
        for (int i = 0; i < _machines.Count; i++)
        {
            var m = _machines[i];
            if (m.IsDestroyed || !m.ActiveInHierarchy) continue;
            any = true;
            var t = m.Transform;
            if (Inside(t.Position)) continue;
            Restarted = true;
            World.Log.Write($"{t.Path} left the world at {Describe(t.Position)}; the level starts again");
            World.Scenes.ReloadActive();
            return;
        }
        if (any) return;
        // The machines are looked up by tag now and then, not every frame.
        if (--_lookAgainIn > 0) return;
        _lookAgainIn = 30;
        _machines.Clear();
        World.FindAllWithTag("Player", _machines);
    }

    /// <summary>Whether a point is inside the world (a NaN is not).</summary>
    public bool Inside(Vector3 p) =>
        MathF.Abs(p.X - Center.X) <= HalfSize.X && MathF.Abs(p.Z - Center.Y) <= HalfSize.Y && p.Y >= Floor && p.Y <= Ceiling;

    private static string Describe(Vector3 p) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({p.X:0.#}, {p.Y:0.#}, {p.Z:0.#})");
}
