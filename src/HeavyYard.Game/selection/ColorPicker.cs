namespace HeavyYard.Game.Selection;

/// <summary>
/// The garage's paint buttons: stores the colour number chosen for the truck under "TruckID" (as
/// "TruckColor" + that number) and paints the truck's body and the small preview with it.
/// </summary>
public sealed class ColorPicker : Component
{
    /// <summary>The truck's body paint.</summary>
    public Material? renk;
    /// <summary>The small preview's paint.</summary>
    public Material? mini;
    public List<Color> Colors = new();

    public void SetColor(int id)
    {
        // A number with no colour would store a paint nobody can see: refuse it whole.
        if ((uint)id >= (uint)Colors.Count)
        {
            World.Log.Write($"ColorPicker: no colour {id} (the list has {Colors.Count})");
            return;
        }
        var prefs = World.Prefs;
        int truck = prefs.GetInt(PrefKeys.TruckID);
        prefs.SetInt(PrefKeys.TruckColor(truck), id);
        if (mini != null) mini.Color = Colors[id];
        if (renk != null) renk.Color = Colors[id];
    }
}
