using System.Globalization;

namespace Ringwing;

/// <summary>
/// Decimal texts of the numbers a run shows, made once: the HUD rewrites its score many times a
/// second, and building a new string each time is garbage in the middle of play.
/// </summary>
public static class NumberText
{
    /// <summary>Scores up to this are kept ready; larger ones are built as needed.</summary>
    public const int Cached = 20000;
    private static string[]? s_Texts;

    internal static void ResetClassState() => s_Texts = null;

    public static string Get(int value)
    {
        if (value < 0 || value > Cached) return value.ToString(CultureInfo.InvariantCulture);
        var t = s_Texts ??= Build();
        return t[value];
    }

    /// <summary>Makes the texts now (during start-up) instead of at the first score.</summary>
    public static void Prepare() => s_Texts ??= Build();

    private static string[] Build()
    {
        var t = new string[Cached + 1];
        for (int i = 0; i <= Cached; i++) t[i] = i.ToString(CultureInfo.InvariantCulture);
        return t;
    }
}
