using System.Numerics;

namespace Ringwing.Engine;

/// <summary>An orthographic camera looking down the z axis at the playfield.</summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize = 640f;
    public Color BackgroundColor = Color.Hex("#0A0F2C");
    /// <summary>Added to the camera's position for drawing only (a shake): what the camera sees for the game stays put.</summary>
    public Vector2 DrawOffset;
    internal override bool WantsUpdate => false;

    private static Camera? s_Main;
    /// <summary>The first camera of the current world.</summary>
    public static Camera? Main => s_Main.Alive() && s_Main!.GameObject.World == World.Current ? s_Main : null;
    protected override void Awake() { if (Main == null) s_Main = this; }
    protected override void OnDestroy() { if (s_Main == this) s_Main = null; }

    /// <summary>Visible width in world units for the current play area.</summary>
    public float VisibleWidth => OrthographicSize * 2f * gameObject.World.Screen.Width / Math.Max(1, gameObject.World.Screen.Height);
}

public enum LineTextureMode { Stretch, Tile }

/// <summary>A polyline through a list of points, drawn with a width, a colour and a texture.</summary>
public sealed class LineRenderer : Component
{
    private Vector3[] points = new Vector3[8];
    private int count;
    public float Width = 8f;
    public float EndWidth = -1f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;
    public Sprite? Texture;
    public LineTextureMode TextureMode = LineTextureMode.Stretch;
    /// <summary>Length in world units of one texture repeat, for <see cref="LineTextureMode.Tile"/>.</summary>
    public float TileLength = 32f;
    /// <summary>Points are world positions; otherwise they are relative to this object.</summary>
    public bool UseWorldSpace = true;
    public int SortingOrder;
    internal override bool WantsUpdate => false;

    public int PositionCount
    {
        get => count;
        set
        {
            if (value < 0) value = 0;
            if (value > points.Length) Array.Resize(ref points, Math.Max(value, points.Length * 2));
            for (int i = count; i < value; i++) points[i] = default;
            count = value;
        }
    }

    public void SetPosition(int i, Vector3 p)
    {
        if ((uint)i >= (uint)count) throw new ArgumentOutOfRangeException(nameof(i));
        points[i] = p;
    }

    /// <summary>Replaces every point at once (as many as <paramref name="positions"/> holds).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(points);
    }

    public Vector3 GetPosition(int i) => (uint)i < (uint)count ? points[i] : throw new ArgumentOutOfRangeException(nameof(i));
    public ReadOnlySpan<Vector3> Points => points.AsSpan(0, count);

    /// <summary>Makes room for <paramref name="n"/> points up front, so the line never grows during play.</summary>
    public void Reserve(int n) { if (n > points.Length) Array.Resize(ref points, n); }
}

/// <summary>A fading streak behind a moving object: points are kept for <see cref="Duration"/> seconds.</summary>
public sealed class TrailRenderer : Component
{
    public const int Capacity = 256;
    public float Duration = 0.5f;
    public float Width = 12f;
    public Color Color = Color.White;
    public Sprite? Texture;
    /// <summary>Minimum distance between kept points.</summary>
    public float MinVertexDistance = 2f;
    public int SortingOrder;
    private readonly Vector3[] pts = new Vector3[Capacity];
    private readonly double[] times = new double[Capacity];
    private int head, count;

    public int PointCount => count;

    /// <summary>Point i, oldest first, with its age in seconds.</summary>
    public Vector3 GetPoint(int i, out float age)
    {
        int k = (head + i) % Capacity;
        age = (float)(gameObject.World.Time.GameTime - times[k]);
        return pts[k];
    }

    public void Clear() { head = 0; count = 0; }

    protected override void LateUpdate()
    {
        double now = gameObject.World.Time.GameTime;
        while (count > 0 && now - times[head] > Duration) { head = (head + 1) % Capacity; count--; }
        var p = Transform.Position;
        if (count > 0)
        {
            int last = (head + count - 1) % Capacity;
            if (Vector3.DistanceSquared(pts[last], p) < MinVertexDistance * MinVertexDistance) { pts[last] = p; times[last] = now; return; }
        }
        if (count == Capacity) { head = (head + 1) % Capacity; count--; }
        int k = (head + count) % Capacity;
        pts[k] = p; times[k] = now; count++;
    }
}

/// <summary>The view the host sets up for the playfield.</summary>
public readonly record struct CameraView(Vector2 Position, float HalfHeight, Color Background);

/// <summary>
/// What a host must draw. The world layer comes between the background canvases and the front
/// canvases. Matrices map an element's own space to its layer's space (world units, or canvas
/// units with the origin at the bottom-left of the play area); y is up in both.
/// </summary>
public interface IRenderer
{
    void BeginFrame(Color clear);
    void BeginWorld(in CameraView view);
    void EndWorld();
    void BeginCanvas(Vector2 size);
    void EndCanvas();
    void PushClip(in Matrix3x2 m, in Rect rect);
    void PopClip();
    void DrawImage(Image image, in Matrix3x2 m, in Rect rect, Color color);
    void DrawText(Text text, in Matrix3x2 m, in Rect rect, Color color);
    void DrawLine(LineRenderer line, in Matrix3x2 m);
    void DrawTrail(TrailRenderer trail);
    void EndFrame();
}

/// <summary>Walks the scene in draw order and calls the renderer. Allocation-free per frame.</summary>
internal static class RenderWalker
{
    private static readonly List<(int order, int seq, Component c)> s_World = new(512);
    private static readonly List<Canvas> s_Canvases = new(8);
    private static readonly Comparison<(int order, int seq, Component c)> s_Cmp = (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.seq.CompareTo(b.seq);

    public static void Render(World w, IRenderer r)
    {
        var cam = Camera.Main.Alive() ? Camera.Main : w.FindObjectOfType<Camera>();
        r.BeginFrame(cam?.BackgroundColor ?? Color.Black);

        w.EventSystem.SortedCanvases(s_Canvases);
        var size = new Vector2(w.Screen.CanvasWidth, w.Screen.CanvasHeight);

        int ci = 0;
        for (; ci < s_Canvases.Count && s_Canvases[ci].SortingOrder < 0; ci++) DrawCanvas(s_Canvases[ci], size, r);

        if (cam != null)
        {
            var p = cam.Transform.Position;
            r.BeginWorld(new CameraView(new Vector2(p.X, p.Y) + cam.DrawOffset, cam.OrthographicSize, cam.BackgroundColor));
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
                        if (l.PositionCount > 1) r.DrawLine(l, l.UseWorldSpace ? Matrix3x2.Identity : l.Transform.WorldMatrix);
                        break;
                    case TrailRenderer tr:
                        if (tr.PointCount > 1) r.DrawTrail(tr);
                        break;
                }
            }
            s_World.Clear();
            r.EndWorld();
        }

        for (; ci < s_Canvases.Count; ci++) DrawCanvas(s_Canvases[ci], size, r);
        w.Splash.Draw(r, size);
        r.EndFrame();
    }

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
        if (clip) r.PushClip(m, rt!.Rect);
        var ch = go.Transform.children;
        for (int i = 0; i < ch.Count; i++) DrawUi(ch[i].GameObject, r);
        if (clip) r.PopClip();
    }
}
