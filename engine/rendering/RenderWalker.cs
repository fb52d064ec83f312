/*
 * Draws one frame by sending a world's visible parts to an IRenderer. Render draws the canvases
 * with a negative sorting order first, then the world layer, then the remaining canvases and the
 * splash. CollectWorld gathers world components into one list that is sorted before drawing, while
 * DrawCanvas and DrawUi draw a canvas's objects directly as they walk the hierarchy. The lists are
 * static and reused between frames, so two Render calls must not overlap.
 */
using System.Numerics;

namespace Ringwing.Engine;

/// <summary>Walks the scene in draw order and calls the renderer. Allocation-free per frame.</summary>
internal static class RenderWalker
{
    private static readonly List<(int order, int seq, Component c)> s_World = new(512);
    private static readonly List<Canvas> s_Canvases = new(8);
    /// <summary>
    /// List.Sort is not stable, so seq breaks ties and keeps components of equal order in hierarchy
    /// order; without it they could swap places between frames.
    /// </summary>
    private static readonly Comparison<(int order, int seq, Component c)> s_Cmp =
        (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.seq.CompareTo(b.seq);

    public static void Render(World w, IRenderer r)
    {
        // Main is null when the registered camera is gone or its world is not the current one; the
        // search then looks in w itself.
        var cam = Camera.Main.Alive() ? Camera.Main : w.FindObjectOfType<Camera>();
        r.BeginFrame(cam?.BackgroundColor ?? Color.Black);

        w.EventSystem.SortedCanvases(s_Canvases);
        var size = new Vector2(w.Screen.CanvasWidth, w.Screen.CanvasHeight);

        int ci = 0;
        // Relies on the list being in ascending order: ci stops at the first canvas of order 0 or
        // more, and the loop after the world layer carries on from there.
        for (; ci < s_Canvases.Count && s_Canvases[ci].SortingOrder < 0; ci++) DrawCanvas(s_Canvases[ci], size, r);

        // Without a camera the world layer is skipped, but canvases are still drawn.
        if (cam != null)
        {
            var p = cam.Transform.Position;
            r.BeginWorld(new CameraView(new Vector2(p.X, p.Y) + cam.DrawOffset, cam.OrthographicSize,
                cam.BackgroundColor));
            s_World.Clear();
            int seq = 0;
            foreach (var root in w.RootList) CollectWorld(root, ref seq);
            s_World.Sort(s_Cmp);
            foreach (var (_, _, c) in s_World)
            {
                switch (c)
                {
                    case Image img:
                        var rt = img.GameObject.Transform.rect;
                        if (rt != null) r.DrawImage(img, img.Transform.WorldMatrix, rt.Rect, img.DrawColor);
                        break;
                    case Text t:
                        var trt = t.GameObject.Transform.rect;
                        if (trt != null) r.DrawText(t, t.Transform.WorldMatrix, trt.Rect, t.DrawColor);
                        break;
                    case LineRenderer l:
                        // A single point makes no segment, so at least two are needed.
                        if (l.PositionCount > 1)
                            r.DrawLine(l, l.UseWorldSpace ? Matrix3x2.Identity : l.Transform.WorldMatrix);
                        break;
                    case TrailRenderer tr:
                        if (tr.PointCount > 1) r.DrawTrail(tr);
                        break;
                }
            }
            // Clearing again after drawing keeps the static list from holding on to components
            // until the next frame.
            s_World.Clear();
            r.EndWorld();
        }

        for (; ci < s_Canvases.Count; ci++) DrawCanvas(s_Canvases[ci], size, r);
        w.Splash.Draw(r, size);
        r.EndFrame();
    }

    /// <summary>
    /// Walks parents before children; seq is passed by ref so that numbering runs on across all
    /// roots. An object with a Canvas ends the walk for its whole subtree, which keeps UI out of
    /// the world layer.
    /// </summary>
    private static void CollectWorld(GameObject go, ref int seq)
    {
        if (!go.activeSelf || go.destroyed) return;
        if (go.GetComponent<Canvas>() != null) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabledSelf || c.destroyed) continue;
            switch (c)
            {
                case Graphic g: s_World.Add((g.SortingOrder, seq++, g)); break;
                case LineRenderer l: s_World.Add((l.SortingOrder, seq++, l)); break;
                case TrailRenderer t: s_World.Add((t.SortingOrder, seq++, t)); break;
            }
        }
        var ch = go.Transform.children;
        for (int i = 0; i < ch.Count; i++) CollectWorld(ch[i].GameObject, ref seq);
    }

    private static void DrawCanvas(Canvas c, Vector2 size, IRenderer r)
    {
        r.BeginCanvas(size);
        DrawUi(c.GameObject, r);
        r.EndCanvas();
    }

    /// <summary>
    /// Draws in hierarchy order and ignores a graphic's SortingOrder, so later siblings cover
    /// earlier ones.
    /// </summary>
    private static void DrawUi(GameObject go, IRenderer r)
    {
        if (!go.activeSelf || go.destroyed) return;
        var rt = go.Transform.rect;
        Matrix3x2 m = default;
        bool haveM = false;
        var comps = go.components;
        bool clip = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabledSelf || c.destroyed) continue;
            if (c is Graphic g && rt != null)
            {
                // The world matrix is computed at most once per object, and only if a graphic or
                // mask needs it.
                if (!haveM) { m = go.Transform.WorldMatrix; haveM = true; }
                var col = g.DrawColor;
                if (col.A <= 0f) continue;
                if (g is Image img) { if (img.Sprite != null || img.Color.A > 0) r.DrawImage(img, m, rt.Rect, col); }
                else if (g is Text t) { if (t.Value.Length > 0) r.DrawText(t, m, rt.Rect, col); }
            }
            else if (c is RectMask && rt != null)
            {
                if (!haveM) { m = go.Transform.WorldMatrix; haveM = true; }
                clip = true;
            }
            else if (c is LineRenderer l && l.PositionCount > 1)
            {
                r.DrawLine(l, l.UseWorldSpace ? Matrix3x2.Identity : go.Transform.WorldMatrix);
            }
        }
        // Pushed after the object's own components are drawn, so a mask clips the children but not
        // its own object. The pop below must mirror this push.
        if (clip) r.PushClip(m, rt!.Rect);
        var ch = go.Transform.children;
        for (int i = 0; i < ch.Count; i++) DrawUi(ch[i].GameObject, r);
        if (clip) r.PopClip();
    }
}
