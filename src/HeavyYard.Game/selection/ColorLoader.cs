namespace HeavyYard.Game.Selection;

/// <summary>
/// Paints a truck with the colour stored for it ("TruckColor" + <see cref="CarID"/>) when it starts.
/// Only colour numbers 0 to 7 are applied; any other stored number leaves the authored paint.
/// </summary>
public sealed class ColorLoader : Component
{
    public const int ColorCount = 8;

    public List<Color> Colors = new();
    public Material? mat;
    public string CarID = "0";

    protected override void OnStart() => Apply();

    /// <summary>Paints <see cref="mat"/> from the store now (the garage calls it when it shows another truck).</summary>
    public void Apply()
    {
        int stored = World.Prefs.GetInt(PrefKeys.TruckColorPrefix + CarID);
        for (int k = 0; k < ColorCount; k++)
            if (stored == k && k < Colors.Count && mat != null) mat.Color = Colors[k];
    }
}
