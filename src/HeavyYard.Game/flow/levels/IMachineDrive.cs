namespace HeavyYard.Game.Flow.Levels;

/// <summary>
/// A drive that moves its machine's own node (tracks on a kinematic body): freezing the body at the
/// level's end would not hold it, so the end of the level switches the drive off instead.
/// </summary>
public interface IMachineDrive
{
}
