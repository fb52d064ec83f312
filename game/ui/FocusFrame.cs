using System.Numerics;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// The ring around the button the keyboard or the pad would press: gold, a little larger than
/// the button, breathing gently on real time so it shows while game time stands still. Drawn
/// on a canvas above every screen, only while the player is on the keyboard or a pad.
/// </summary>
public class FocusFrame : Component
{
    public const int SORTING_ORDER = 1000;
    /// <summary>How far the frame's rectangle reaches past the button (the ring sits inside it by its halo).</summary>
    public float fPadding = 16f;
    public float fPeriod = 1.2f;
    public RectTransform? rtFrame;
    public Image? imgFrame;
    private float t;

    public static FocusFrame Build()
    {
        var canvas = new GameObject("FocusCanvas");
        canvas.AddComponent<Canvas>().SortingOrder = SORTING_ORDER;
        var ff = canvas.AddComponent<FocusFrame>();
        var frame = UiKit.Rect("Frame", canvas.Transform, Vector2.Zero, default, new Vector2(100, 100));
        ff.imgFrame = UiKit.AddImage(frame, UiKit.Sprite("Images/UI/focus_ring"), UiPalette.Star, sliced: true);
        ff.imgFrame.SliceScale = 0.7f;
        ff.rtFrame = frame.GetComponent<RectTransform>();
        frame.SetActive(false);
        return ff;
    }

    protected override void LateUpdate()
    {
        var focus = GameObject.World.EventSystem.Focus;
        var b = focus.Focused;
        bool show = focus.Visible && b != null && rtFrame != null;
        if (rtFrame != null && rtFrame.GameObject.ActiveSelf != show) rtFrame.GameObject.SetActive(show);
        if (!show) return;
        var rt = b!.GameObject.GetComponent<RectTransform>()!;
        var r = rt.Rect;
        var m = b.Transform.WorldMatrix;
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var c = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m);
        var min = Vector2.Min(a, c);
        var max = Vector2.Max(a, c);
        rtFrame!.AnchoredPosition = (min + max) * 0.5f;
        rtFrame.SizeDelta = max - min + new Vector2(fPadding * 2, fPadding * 2);
        t += Time.UnscaledDeltaTime;
        if (imgFrame != null)
        {
            float k = 0.8f + 0.2f * MathF.Cos(t * MathF.PI * 2f / fPeriod);
            imgFrame.Tint = new Color(1, 1, 1, k);
        }
    }
}
