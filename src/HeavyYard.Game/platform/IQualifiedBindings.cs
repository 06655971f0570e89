namespace HeavyYard.Game.Platform;

/// <summary>
/// A component that many objects carry, each with keys of its own (an on-screen button's key): its
/// bindings are stored as "Type.field@Qualifier" ("ButtonKey.key@BoomUp"), so rebinding one object's
/// key leaves the others alone. A plain "Type.field" still binds them all.
/// </summary>
public interface IQualifiedBindings
{
    /// <summary>What tells this one apart, stable across runs: its object's or its joystick's name.</summary>
    string BindingQualifier { get; }
}
