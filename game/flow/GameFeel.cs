using Ringwing.Engine;

namespace Ringwing;

/// <summary>The player's comfort settings for the look of play.</summary>
public static class GameFeel
{
    /// <summary>Stored integer: 1 = reduced motion (no view shake, no pulsing sizes).</summary>
    public const string PREF_REDUCED_MOTION = "PREF_REDUCED_MOTION";

    public static bool ReducedMotion
    {
        get => PlayerPrefs.GetInt(PREF_REDUCED_MOTION, 0) == 1;
        set => PlayerPrefs.SetInt(PREF_REDUCED_MOTION, value ? 1 : 0);
    }
}
