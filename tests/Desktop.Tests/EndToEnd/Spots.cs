namespace Ringwing.Desktop.Tests.EndToEnd;

/// <summary>
/// Where things are on the 720 × 1280 canvas (y up from the bottom), worked out from the anchors
/// and positions the screens are built with (a panel's child anchored at its top sits at the
/// panel's top edge plus its position).
/// </summary>
public static class Spots
{
    public readonly record struct P(float X, float Y);

    // title screen
    /// <summary>
    /// Open sky right of the menu column, between the loadout panel (370 and up) and the call to play (258 and down).
    /// </summary>
    public static readonly P OpenSky = new(440, 320);
    /// <summary>
    /// The menu column starts at 24, 1144 (top left); tiles of 116 every 128, the pilot tile is the third.
    /// </summary>
    public static readonly P PilotTile = new(24 + 64, 1144 - 58 - 2 * 128);
    public static readonly P SettingsTile = new(24 + 64, 1144 - 58);
    /// <summary>The menu column with the tiles' icons and labels.</summary>
    public static readonly Picture.Region MenuColumn = new(24, 260, 128, 884);
    /// <summary>The star counter at the top right.</summary>
    public static readonly Picture.Region StarCounter = new(436, 1168, 260, 88);

    // how to play
    public static readonly P TutorialClose = new(360, 140);
    public static readonly Picture.Region TutorialCloseButton = new(180, 100, 360, 80);

    // settings: panel 660 × 1200 in the middle (bottom at 40, top at 1240)
    /// <summary>The title's words (its icon is left of them).</summary>
    public static readonly Picture.Region SettingsTitleText = new(170, 1240 - 58 - 36, 440, 72);
    /// <summary>
    /// The language row, the sixth, is centred 568 below the top; its right arrow 54 in from the row's right end.
    /// </summary>
    public static readonly P LanguageRight = new(660 - 54, 1240 - 568);
    public static readonly P SettingsClose = new(360, 40 + 62);

    // message box: panel 600 × 480 in the middle (bottom at 400), the button row 84 above its bottom
    public static readonly P TextYes = new(360 + 270 - 130, 400 + 84);
    public static readonly P TextNo = new(360 - 270 + 130, 400 + 84);
    public static readonly Picture.Region TextPanel = new(70, 410, 580, 460);

    // reward: panel 640 × 920 in the middle (bottom at 180, top at 1100)
    public static readonly P RewardOk = new(360, 180 + 78);
    public static readonly Picture.Region RewardOkButton = new(190, 225, 340, 66);
    public static readonly Picture.Region RewardTitle = new(130, 1000, 500, 68);

    // pause: panel 580 × 600 centred 20 above the middle (bottom at 360)
    public static readonly P PauseResume = new(360, 360 + 196);
    public static readonly Picture.Region PauseResumeButton = new(170, 516, 380, 80);
    public static readonly P PauseMenu = new(360, 360 + 78);

    // collection screens: the panel fills the canvas but 20 at the sides and bottom and 148 at the top (top edge 1132)
    public static readonly P CollectionLeft = new(360 - 290, 1132 - 278);
    public static readonly P CollectionRight = new(360 + 290, 1132 - 278);
    /// <summary>The one action for the centred item (buy, select, selected or its quest).</summary>
    public static readonly P CollectionAction = new(360, 1132 - 815);
    public static readonly Picture.Region CollectionActionButton = new(170, 1132 - 815 - 36, 380, 72);
    public static readonly P CollectionClose = new(360, 20 + 80);
}
