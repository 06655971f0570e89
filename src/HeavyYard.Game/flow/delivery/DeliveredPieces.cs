using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Delivery;

/// <summary>
/// The pieces already counted as delivered in the current level, shared by every drop-off zone of
/// the scene: a crate pushed into a zone, out and in again (or on into another zone) counts once.
/// A piece is its rigid body's object, so a piece built of several colliders is one piece.
/// </summary>
public sealed class DeliveredPieces
{
    private readonly HashSet<SceneObject> _counted = new();

    public static DeliveredPieces Of(World world)
    {
        var s = world.GetService<DeliveredPieces>();
        if (s == null) { s = new DeliveredPieces(); world.SetService(s); }
        return s;
    }

    public static SceneObject PieceOf(Collider c) => c.AttachedRigidbody?.Object ?? c.Object;

    public bool Contains(SceneObject piece) => _counted.Contains(piece);

    /// <summary>Records the piece; false when it was counted before.</summary>
    public bool Add(SceneObject piece) => _counted.Add(piece);

    public void Clear() => _counted.Clear();

    public int Count => _counted.Count;
}
