using System.Numerics;

namespace Ringwing.Engine;

/// <summary>
/// The one place that decides what the pointer is on: the top-most UI element under it (the last
/// drawn of the highest canvas). Presses, clicks, drags and the wheel go to the nearest handler on
/// that element or its parents, and <see cref="IsPointerOverUI"/> reports the same element, so a
/// press that lands on a button never counts as a tap on the playfield.
/// </summary>
public sealed class EventSystem
{
    /// <summary>Movement in canvas units after which a press becomes a drag.</summary>
    public const float DragThreshold = 12f;

    private readonly World world;
    private readonly List<Canvas> canvases = new();
    private readonly PointerEvent ev = new();
    private GameObject? hover;
    private GameObject? pressed;
    private Component? clickTarget;
    private Component? dragTarget;
    private bool dragging;
    private Vector2 lastPos;
    private readonly List<Canvas> sorted = new();

    internal EventSystem(World world) { this.world = world; Focus = new FocusNavigator(world); }

    /// <summary>The keyboard's and the pad's focus.</summary>
    public FocusNavigator Focus { get; }

    /// <summary>The element under the pointer in this frame, or null.</summary>
    public GameObject? Hovered => hover;

    internal void Register(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal void Unregister(Canvas c) => canvases.Remove(c);

    internal IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Is the pointer over a UI element? The desktop has one pointer, so any id asks about it.</summary>
    public bool IsPointerOverUI(int pointerId = 0) => hover != null;

    internal void Process()
    {
        var input = world.Input;
        foreach (var c in canvases) c.Fit();
        var pos = input.PointerPosition;
        if (input.PointerOnPlayfield)
        {
            // a press of the playfield: nothing under the cursor is pressed, clicked or dragged;
            // a popup over the whole screen still keeps it from reaching the playfield
            hover = CoveringElement();
            if (input.PointerDown || input.PointerUp)
            {
                pressed = null;
                clickTarget = null;
                dragTarget = null;
                dragging = false;
            }
            lastPos = pos;
            return;
        }
        hover = Raycast(pos);
        ev.Position = pos;
        ev.Delta = pos - lastPos;
        ev.Wheel = input.Wheel;

        if (input.PointerDown)
        {
            ev.PressPosition = pos;
            pressed = hover;
            ev.PressTarget = pressed;
            dragging = false;
            dragTarget = null;
            clickTarget = null;
            if (pressed != null)
            {
                Find<IPointerDownHandler>(pressed)?.OnPointerDown(ev);
                clickTarget = (Component?)Find<IPointerClickHandler>(pressed);
                dragTarget = (Component?)Find<IDragHandler>(pressed);
            }
        }
        else if (input.PointerHeld && pressed != null)
        {
            if (!dragging && dragTarget != null && Vector2.Distance(pos, ev.PressPosition) > DragThreshold)
            {
                dragging = true;
                if (clickTarget is IPointerExitHandler ex) ex.OnPointerExit(ev);
                clickTarget = null;
                (dragTarget as IBeginDragHandler)?.OnBeginDrag(ev);
            }
            if (dragging && dragTarget.Alive()) ((IDragHandler)dragTarget!).OnDrag(ev);
        }

        if (input.PointerUp)
        {
            if (pressed != null)
            {
                if (dragging && dragTarget.Alive()) (dragTarget as IEndDragHandler)?.OnEndDrag(ev);
                var upHandler = Find<IPointerUpHandler>(pressed);
                if (upHandler is Component uc && uc.Alive()) upHandler.OnPointerUp(ev);
                if (!dragging && clickTarget.Alive() && hover != null
                    && Find<IPointerClickHandler>(hover) == (object?)clickTarget)
                    ((IPointerClickHandler)clickTarget!).OnPointerClick(ev);
            }
            pressed = null;
            clickTarget = null;
            dragTarget = null;
            dragging = false;
        }

        if (ev.Wheel != 0 && hover != null) Find<IScrollHandler>(hover)?.OnScroll(ev);
        lastPos = pos;
    }

    private static T? Find<T>(GameObject go) where T : class
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.destroyed) return null;
            foreach (var c in t.GameObject.components)
                if (c is T h && c.IsActiveAndEnabled) return h;
        }
        return null;
    }

    /// <summary>
    /// The active canvases bottom to top: by sorting order, and in the order they were made where
    /// the orders are equal. Drawing and hit testing both use this order.
    /// </summary>
    internal void SortedCanvases(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in canvases)
        {
            if (!c.IsActiveAndEnabled) continue;
            // insertion keeps equal orders in registration order; the list is short
            int i = into.Count;
            while (i > 0 && into[i - 1].SortingOrder > c.SortingOrder) i--;
            into.Insert(i, c);
        }
    }

    /// <summary>The element on top at every corner of the canvas (a full-screen popup's backdrop), or null.</summary>
    public GameObject? CoveringElement()
    {
        float w = world.Screen.CanvasWidth, h = world.Screen.CanvasHeight;
        var a = Raycast(new Vector2(1, 1));
        if (a == null) return null;
        if (Raycast(new Vector2(w - 1, 1)) != a || Raycast(new Vector2(1, h - 1)) != a
            || Raycast(new Vector2(w - 1, h - 1)) != a)
            return null;
        return a;
    }

    /// <summary>The top-most hit-able element at a canvas point.</summary>
    public GameObject? Raycast(Vector2 canvasPoint)
    {
        SortedCanvases(sorted);
        for (int i = sorted.Count - 1; i >= 0; i--)
        {
            var hit = HitTree(sorted[i].GameObject, canvasPoint);
            if (hit != null) { sorted.Clear(); return hit; }
        }
        sorted.Clear();
        return null;
    }

    private static GameObject? HitTree(GameObject go, Vector2 p)
    {
        if (!go.activeSelf || go.destroyed) return null;
        var rt = go.Transform.rect;
        if (go.GetComponent<RectMask>() is { } m && m.Enabled && rt != null && !rt.ContainsLayerPoint(p)) return null;
        var ch = go.Transform.children;
        for (int i = ch.Count - 1; i >= 0; i--)
        {
            var h = HitTree(ch[i].GameObject, p);
            if (h != null) return h;
        }
        if (rt == null) return null;
        foreach (var c in go.components)
        {
            if (c is Graphic g && g.RaycastTarget && g.Enabled && !g.destroyed)
            {
                var local = rt.LayerToLocal(p);
                if (g.HitAt(local, rt.Rect)) return go;
            }
        }
        return null;
    }
}
