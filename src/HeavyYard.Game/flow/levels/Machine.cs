namespace HeavyYard.Game.Flow.Levels;

/// <summary>The machine a level is played with; the level list groups its cards by it.</summary>
/// <remarks>Scene data writes the lower-case id ("truck", "dumptruck"); the order here is the order of the list's tabs.</remarks>
public enum Machine
{
    Truck,
    Crane,
    Excavator,
    Dozer,
    Loader,
    Backhoe,
    DumpTruck,
    /// <summary>The yard pickup of the first yard levels.</summary>
    Pickup,
}

/// <summary>Ids, tab labels and card pictures of the machines, made once.</summary>
public static class MachineNames
{
    public const int Count = (int)Machine.Pickup + 1;

    private static readonly string[] Ids = { "truck", "crane", "excavator", "dozer", "loader", "backhoe", "dumptruck", "pickup" };
    private static readonly string[] Labels = { "Truck", "Crane", "Excavator", "Dozer", "Loader", "Backhoe", "Dump truck", "Pickup" };
    private static readonly string[] Pictures = BuildPictures();

    private static string[] BuildPictures()
    {
        var p = new string[Ids.Length];
        for (int i = 0; i < p.Length; i++) p[i] = "machine." + Ids[i];
        return p;
    }

    /// <summary>"truck", "dumptruck": the id scene data and file names use.</summary>
    public static string Id(Machine m) => Ids[Index(m)];

    /// <summary>"Dump truck": the tab label.</summary>
    public static string Label(Machine m) => Labels[Index(m)];

    /// <summary>"machine.truck": the generated picture of the machine.</summary>
    public static string Picture(Machine m) => Pictures[Index(m)];

    private static int Index(Machine m) => (uint)m < (uint)Count ? (int)m : 0;
}
