using System.Numerics;
using RtColor = HeavyYard.Runtime.Mathematics.Color;

namespace HeavyYard.Desktop.Rendering;

/// <summary>One eye the scene is drawn from: its pose, field of view (degrees, vertical) and clip range; a clear colour, or null for the sky.</summary>
internal readonly record struct ViewEye(Vector3 Position, Vector3 Forward, Vector3 Up, float FieldOfView, float Near, float Far, RtColor? ClearColor);
