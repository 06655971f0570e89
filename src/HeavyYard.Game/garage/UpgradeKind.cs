namespace HeavyYard.Game.Garage;

/// <summary>What an upgrade improves.</summary>
public enum UpgradeKind { Engine, Brakes, Tyres }
