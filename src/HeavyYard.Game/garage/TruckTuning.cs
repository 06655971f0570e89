namespace HeavyYard.Game.Garage;

/// <summary>The figures a truck model drives with, its upgrades included.</summary>
public readonly record struct TruckTuning(float Motor, float SportMotor, float TopSpeed, float Brake, float HandBrake, float Grip, float Mass);
