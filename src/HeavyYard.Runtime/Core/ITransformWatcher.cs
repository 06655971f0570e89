namespace HeavyYard.Runtime.Core;

/// <summary>Told when a watched transform's world pose may have changed (its own write or an ancestor's).</summary>
internal interface ITransformWatcher
{
    void Moved(Transform t);
}
