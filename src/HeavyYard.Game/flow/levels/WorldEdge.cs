using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Levels;

/// <summary>
/// The edge of the play scene's world: a machine (the active object tagged "Player") that leaves it,
/// off the side of the ground or down through it, starts its level again instead of falling for ever.
/// One on the scene serves every level and every machine.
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

    private Transform? _machine;
    private int _lookAgainIn;

    protected override void OnFrame()
    {
        if (Restarted) return;
        if (_machine == null || !_machine.Object.ActiveInHierarchy || _machine.Object.IsDestroyed)
        {
            // The machine is looked up by tag now and then, not every frame.
            if (--_lookAgainIn > 0) return;
            _lookAgainIn = 30;
            _machine = World.FindWithTag("Player")?.Transform;
            if (_machine == null) return;
        }
        if (Inside(_machine.Position)) return;
        Restarted = true;
        World.Log.Write($"{_machine.Path} left the world at {Describe(_machine.Position)}; the level starts again");
        World.Scenes.ReloadActive();
    }

    /// <summary>Whether a point is inside the world (a NaN is not).</summary>
    public bool Inside(Vector3 p) =>
        MathF.Abs(p.X - Center.X) <= HalfSize.X && MathF.Abs(p.Z - Center.Y) <= HalfSize.Y && p.Y >= Floor && p.Y <= Ceiling;

    private static string Describe(Vector3 p) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({p.X:0.#}, {p.Y:0.#}, {p.Z:0.#})");
}
