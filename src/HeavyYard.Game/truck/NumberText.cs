using System.Globalization;

namespace HeavyYard.Game.Truck;

/// <summary>Decimal texts of small whole numbers, made once, so a readout that changes every frame allocates nothing.</summary>
internal static class NumberText
{
    private const int Cached = 1000;
    private static readonly string[] Texts = Build();

    private static string[] Build()
    {
        var t = new string[Cached];
        for (int i = 0; i < Cached; i++) t[i] = i.ToString(CultureInfo.InvariantCulture);
        return t;
    }

    public static string Of(int value) =>
        (uint)value < Cached ? Texts[value] : value.ToString(CultureInfo.InvariantCulture);
}
