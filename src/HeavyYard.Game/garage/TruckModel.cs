namespace HeavyYard.Game.Garage;

/// <summary>
/// One truck model of the garage: its name, what it costs and the experience it asks for, and how
/// its tuning differs from the truck as authored (factors of 1 and a top speed of 0 keep it).
/// </summary>
public sealed class TruckModel
{
    public string name = "";
    public string description = "";
    /// <summary>Coins to buy it; 0 for the starter truck.</summary>
    public int price;
    /// <summary>"LevelXP" the player needs before buying it.</summary>
    public int levelXP;
    /// <summary>Factor on the engine torque (normal and sport).</summary>
    public float power = 1f;
    /// <summary>Speed cap in m/s; 0 keeps the authored cap.</summary>
    public float topSpeed;
    /// <summary>Factor on the service and hand brakes.</summary>
    public float brakes = 1f;
    /// <summary>Factor on the tyres' grip (forward and sideways stiffness).</summary>
    public float grip = 1f;
    /// <summary>Factor on the body's mass.</summary>
    public float mass = 1f;
    /// <summary>Parts of the truck this model goes without (paths below the truck's root), for example a roof it replaces.</summary>
    public List<string> hide = new();
}
