/*
 * Builds the two counters in the top corners; each gets an updater that keeps its number current,
 * so the panel itself only shows and hides.
 */
using Ringwing.Engine;
using static Ringwing.UiLayout;

namespace Ringwing;

/// <summary>The title screen's top bar: the best score and the stars.</summary>
public partial class UITitleTop
{
    internal static UITitleTop BuildLayout(Transform parent)
    {
        var top = UiKit.Fill("UITitleTop", parent);
        var c = top.AddComponent<UITitleTop>();
        var best = UiKit.Counter("Best", top.Transform, V(0, 1), V(24 + 150, -24 - 44), V(300, 88), "records",
            UiPalette.TextPrimary, TextId.Best);
        // The updater finds its label with GetComponent, so it must sit on the Text's own object.
        best.GameObject.AddComponent<UpdaterHighScore>();
        var stars = UiKit.Counter("Stars", top.Transform, V(1, 1), V(-24 - 130, -24 - 44), V(260, 88), "star",
            UiPalette.Star, TextId.Stars);
        stars.GameObject.AddComponent<UpdaterStar>();
        return c;
    }
}
