/*
 * Builds the badge's object tree in code, and DailyBadge.Update then shows or hides the inner
 * panel.
 */
using Ringwing.Engine;
using static Ringwing.UiLayout;

namespace Ringwing;

public partial class DailyBadge
{
    /// <summary>"DAILY COURSE" under the score while the daily course is flown.</summary>
    internal static GameObject BuildLayout(Transform? parent)
    {
        var go = UiKit.Fill("DailyBadge", parent!);
        var badge = UiKit.Panel("Badge", go.Transform, Top, V(0, -300), V(340, 64));
        UiKit.Image("Icon", badge.Transform, "Images/UI/icon_daily", V(0, 0.5f), V(40, 0), V(44, 44), UiPalette.Star);
        UiKit.Label("Text", badge.Transform, TextId.DailyCourse, Center, V(22, 0), V(260, 56), 28, UiPalette.Star);
        // The component sits on the outer object, so hiding the badge doesn't switch off the
        // Update that must show it again.
        go.AddComponent<DailyBadge>().objBadge = badge;
        badge.SetActive(false);
        return go;
    }
}
