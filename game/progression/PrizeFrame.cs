using Ringwing.Engine;
using static Ringwing.UiLayout;

namespace Ringwing;

/// <summary>
/// The prize in its gold frame over a soft glow, as the reward and the lucky-chance popups show it:
/// one picture for each kind of prize (the popup shows the one it hands over) and the star count.
/// </summary>
internal readonly record struct PrizeFrame(Image Pilot, Image Ship, Image Engine, Image Star, Text StarCount)
{
    /// <param name="y">the frame's centre below the panel's top edge</param>
    /// <param name="glowSize">the glow's width and height behind the frame</param>
    /// <param name="spin">whether the glow turns slowly</param>
    public static PrizeFrame Build(Transform panel, float y, float glowSize, bool spin)
    {
        var glow = UiKit.Image("Glow", panel, "Images/UI/glow", Top, V(0, y), V(glowSize, glowSize),
            new Color(1f, 0.84f, 0.29f, 0.45f));
        glow.PreserveAspect = false;
        if (spin) glow.GameObject.AddComponent<SlowSpin>();
        var frame = UiKit.Rect("Prize", panel, Top, V(0, y), V(250, 250));
        UiKit.AddImage(frame, UiKit.Sprite("Images/UI/frame_item"), UiPalette.Star, sliced: true);
        var pilot = UiKit.Image("Pilot", frame.Transform, null, Center, default, V(200, 200));
        var ship = UiKit.Image("Ship", frame.Transform, null, Center, default, V(170, 170));
        var engine = UiKit.Image("Engine", frame.Transform, null, Center, default, V(200, 200));
        var star = UiKit.Image("Star", frame.Transform, "Images/UI/icon_star", Center, V(0, 14), V(150, 150));
        var count = UiKit.Label("StarCount", frame.Transform, 0, Bottom, V(0, 34), V(230, 60), 48, UiPalette.Star);
        count.OutlineColor = new Color(0.2f, 0.12f, 0f, 0.9f);
        return new PrizeFrame(pilot, ship, engine, star, count);
    }
}
