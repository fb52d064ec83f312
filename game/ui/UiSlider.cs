using System.Numerics;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// A horizontal slider from 0 to 1: pressed or dragged along its track with the pointer, or
/// stepped with Left and Right while it has the keyboard's or the pad's focus. Reports every
/// change at once; <see cref="actionCommit"/> runs once a press lets go or a step is taken, where
/// the value is to be stored.
/// </summary>
public class UiSlider : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IPointerUpHandler,
    IFocusAdjustHandler
{
    public float fValue = 1f;
    public float fStep = 0.1f;
    public RectTransform? rtTrack;
    public RectTransform? rtFill;
    public RectTransform? rtKnob;
    public Text? textValue;
    public Action<float>? actionChanged;
    public Action<float>? actionCommit;
    private bool pressing;

    protected override void Awake() => Redraw();

    public void SetValue(float _fValue, bool _bNotify)
    {
        float v = Math.Clamp(_fValue, 0f, 1f);
        bool changed = v != fValue;
        fValue = v;
        Redraw();
        if (changed && _bNotify) actionChanged?.Invoke(v);
    }

    private void Redraw()
    {
        if (rtTrack == null) return;
        float w = rtTrack.Size.X;
        if (rtFill != null) rtFill.SizeDelta = new Vector2(w * fValue, rtFill.SizeDelta.Y);
        if (rtKnob != null) rtKnob.AnchoredPosition = new Vector2(w * fValue, 0);
        if (textValue != null)
        {
            var s = SoundManager.ToPercent(fValue) + "%";
            if (textValue.Value != s) textValue.Value = s;
        }
    }

    private void FromPointer(Vector2 canvasPoint)
    {
        if (rtTrack == null) return;
        var local = rtTrack.LayerToLocal(canvasPoint);
        var r = rtTrack.Rect;
        // whole percent steps, the way the value is kept
        float v = r.Width > 0 ? (local.X - r.X) / r.Width : 0f;
        SetValue(MathF.Round(Math.Clamp(v, 0f, 1f) * 100f) / 100f, true);
    }

    void IPointerDownHandler.OnPointerDown(PointerEvent e) { pressing = true; FromPointer(e.Position); }
    void IBeginDragHandler.OnBeginDrag(PointerEvent e) => FromPointer(e.Position);
    void IDragHandler.OnDrag(PointerEvent e) => FromPointer(e.Position);

    void IPointerUpHandler.OnPointerUp(PointerEvent e)
    {
        if (!pressing) return;
        pressing = false;
        actionCommit?.Invoke(fValue);
    }

    bool IFocusAdjustHandler.OnFocusAdjust(int direction)
    {
        float v = MathF.Round((fValue + direction * fStep) * 10f) / 10f;
        SetValue(v, true);
        actionCommit?.Invoke(fValue);
        return true;
    }
}
