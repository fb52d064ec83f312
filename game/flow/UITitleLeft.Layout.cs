using Ringwing.Engine;
using static Ringwing.UiLayout;

namespace Ringwing;

/// <summary>The title screen's menu column and the game-services group.</summary>
public partial class UITitleLeft
{
    /// <summary>
    /// The menu column: an icon and a label on every button; the game-services group beside its button.
    /// </summary>
    internal static UITitleLeft BuildLayout(Transform parent, UIManager ui)
    {
        var left = UiKit.Fill("UITitleLeft", parent);
        var group = UiKit.Rect("GroupButton", left.Transform, V(0, 1), V(24, -136), V(128, 1012), V(0, 1));
        // the gaps between the buttons belong to the column: a click that just misses a button starts no run
        UiKit.AddImage(group, UiKit.Sprite("Images/UI/white"), new Color(1, 1, 1, 0), raycast: true);
        var items = new (string name, string icon, int text, Action click)[]
        {
            ("ButtonSetting", "settings", TextId.Settings, ui.ButtonSetting),
            ("ButtonRecord", "records", TextId.Records, ui.ButtonRecord),
            ("ButtonPilot", "pilot", TextId.Pilot, ui.ButtonPilot),
            ("ButtonShip", "ship", TextId.Ship, ui.ButtonShip),
            ("ButtonEngine", "engine", TextId.Engine, ui.ButtonEngine),
            ("ButtonMoreGame", "moregames", TextId.MoreGames, ui.ButtonMoreGame),
            ("ButtonGPGS", "gpgs", TextId.GameServices, ui.ButtonGPGS),
            ("ButtonDaily", "daily", TextId.Daily, ui.ButtonDaily),
        };
        const float h = 116, gap = 12;
        for (int i = 0; i < items.Length; i++)
        {
            var (name, icon, text, click) = items[i];
            UiKit.TileButton(name, group.Transform, V(0.5f, 1), V(0, -h * 0.5f - i * (h + gap)), V(128, h), icon, text,
                click);
        }

        int gpgsIndex = Array.FindIndex(items, b => b.name == "ButtonGPGS");
        float gpgsY = -136 - h * 0.5f - gpgsIndex * (h + gap);
        // beside the game-services tile, a little lower so it stays clear of the loadout panel above
        var gpgs = UiKit.Panel("GPGS", left.Transform, V(0, 1), V(168 + 118, gpgsY - 6), V(236, 104), raycast: true);
        UiKit.RoundButton("ButtonRanking", gpgs.Transform, V(0, 0.5f), V(16 + 44 + 4, 0), 88, "leaderboard",
            ui.ButtonRanking);
        UiKit.RoundButton("ButtonArchivement", gpgs.Transform, V(1, 0.5f), V(-16 - 44 - 4, 0), 88, "achievement",
            ui.ButtonArchivement);
        gpgs.SetActive(false);

        var c = left.AddComponent<UITitleLeft>();
        c.objGroupButton = group;
        c.objGPGS = gpgs;
        return c;
    }
}
