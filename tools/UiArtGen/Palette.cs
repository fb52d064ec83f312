/*
 * Holds the shared colours as read-only values that are built once, when the class is first used,
 * and then read by name from the drawing code and the preview sheets. Changing a value here
 * therefore recolours each picture that uses it the next time the tool runs. Call sites that need
 * a see-through variant use WithAlpha, which returns a new colour and leaves the shared one as it
 * was.
 */
using SkiaSharp;
using static Ringwing.Tools.UiArtGen.Art;

namespace Ringwing.Tools.UiArtGen;

/// <summary>The game's colours, kept in one place for every picture.</summary>
static class Palette
{
    public static readonly SKColor SkyBottom = Hex("#0A0F2C");
    public static readonly SKColor SkyTop = Hex("#1C2456");
    /// <summary>
    /// Has the same hex as PanelSolid and differs only in opacity, so change the two together.
    /// </summary>
    public static readonly SKColor Panel = Hex("#151B45", 0.9f);
    public static readonly SKColor PanelSolid = Hex("#151B45");
    public static readonly SKColor PanelBorder = Hex("#2E3A80");
    public static readonly SKColor TextPrimary = Hex("#F4F6FF");
    public static readonly SKColor TextSecondary = Hex("#9AA6D8");
    public static readonly SKColor Gold = Hex("#FFD54A");
    public static readonly SKColor GoldLight = Hex("#FFEB99");
    public static readonly SKColor GoldDeep = Hex("#E8A317");
    public static readonly SKColor Button = Hex("#2E7BFF");
    public static readonly SKColor ButtonPressed = Hex("#1F5BD1");
    /// <summary>
    /// Channels are fractions from 0 to 1, so 0.988 is about 252 of 255.
    /// </summary>
    public static readonly SKColor Danger = Rgb(0.988f, 0.176f, 0.329f);
    public static readonly SKColor Safe = Rgb(0.039f, 0.792f, 0.866f);
    public static readonly SKColor Orange = Hex("#FF9A2E");

    // ring glows used in illustrations
    public static readonly SKColor RingViolet = Hex("#B45CFF");
    public static readonly SKColor RingPink = Hex("#FF4FB8");
    public static readonly SKColor RingCyan = Hex("#3FE0FF");

    /// <summary>The lightest grey a tintable picture uses for its shaded side.</summary>
    public static readonly SKColor TintShade = Hex("#CDD3E4");
}
