namespace HeavyYard.Game.Earthmoving;

/// <summary>Which local Euler angle a pivoting part turns.</summary>
public enum RotationAxis
{
    XAxis = 0,
    YAxis = 1,
    ZAxis = 2,
}
