using System.Numerics;

namespace Ringwing.Engine;

/// <summary>
/// A horizontal drag-scroll view: dragging moves <see cref="Content"/> sideways; on release it
/// keeps the drag's velocity and slows down (inertia). Listeners hear of drag start and end.
/// The content position is the content's anchored x.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? Content;
    /// <summary>Speed in units per second; set it to fling the content.</summary>
    public Vector2 Velocity;
    /// <summary>Share of the velocity kept after one second.</summary>
    public float DecelerationRate = 0.135f;
    public bool Inertia = true;
    public bool Dragging { get; private set; }
    public event Action<PointerEvent>? BeginDrag;
    public event Action<PointerEvent>? EndDrag;
    public event Action<float>? Scrolled;
    private Vector2 dragStartPointer, dragStartContent, prevPos;

    public float ContentX
    {
        get => Content?.AnchoredPosition.X ?? 0;
        set { if (Content != null) Content.AnchoredPosition = new Vector2(value, Content.AnchoredPosition.Y); }
    }

    public void OnBeginDrag(PointerEvent e)
    {
        if (Content == null) return;
        Dragging = true;
        Velocity = Vector2.Zero;
        dragStartPointer = e.Position;
        dragStartContent = Content.AnchoredPosition;
        prevPos = Content.AnchoredPosition;
        BeginDrag?.Invoke(e);
    }

    public void OnDrag(PointerEvent e)
    {
        if (Content == null || !Dragging) return;
        var local = e.Position - dragStartPointer;
        Content.AnchoredPosition = new Vector2(dragStartContent.X + local.X * ScaleFromCanvas(), dragStartContent.Y);
    }

    public void OnEndDrag(PointerEvent e)
    {
        if (!Dragging) return;
        Dragging = false;
        EndDrag?.Invoke(e);
    }

    public void OnScroll(PointerEvent e) => Scrolled?.Invoke(e.Wheel);

    private float ScaleFromCanvas()
    {
        var s = Transform.LossyScale.X;
        return s == 0 ? 1f : 1f / s;
    }

    protected override void LateUpdate()
    {
        if (Content == null) return;
        float dt = Time.UnscaledDeltaTime;
        if (Dragging)
        {
            if (dt > 0)
            {
                var v = (Content.AnchoredPosition - prevPos) / dt;
                Velocity = Vector2.Lerp(Velocity, v, Math.Min(1f, dt * 10f));
            }
        }
        else if (Inertia && Velocity != Vector2.Zero)
        {
            Velocity *= MathF.Pow(DecelerationRate, dt);
            if (MathF.Abs(Velocity.X) < 1f) Velocity = Vector2.Zero;
            Content.AnchoredPosition += new Vector2(Velocity.X * dt, 0);
        }
        else if (!Inertia) Velocity = Vector2.Zero;
        prevPos = Content.AnchoredPosition;
    }
}
