using System.Numerics;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// The endless column of rings: spawns one ahead of the ship each time it passes the spawn mark
/// and removes rings far behind it. Rings are children of this object (the ring container).
/// </summary>
public class RingManager : Component
{
    public static RingManager? s_Instance;
    public static RingManager? Instance => s_Instance.Alive() ? s_Instance : null;

    internal static void ResetClassState() => s_Instance = null;

    public readonly List<ObjectRing> listRing = new(32);
    public int nRingCount;
    public float fRingCreatePos;

    public const string RING_TEMPLATE = "Prefabs/Game/Ring00";

    protected override void Awake()
    {
        s_Instance = this;
        // the field's children come and go all run long: room for them from the start
        Transform.ReserveChildren(4 * PlayfieldScene.FIELD_PREWARM);
    }

    protected override void OnDestroy() { if (s_Instance == this) s_Instance = null; }

    /// <summary>Menu entry: the field is emptied and numbering restarts.</summary>
    public void Init()
    {
        nRingCount = 0;
        fRingCreatePos = 0;
        while (Transform.ChildCount > 0)
        {
            var child = Transform.GetChild(0);
            child.SetParent(null);
            Destroy(child.GameObject);
        }
        listRing.Clear();
    }

    /// <summary>The first ring of a run, near the centre line 1000 units ahead.</summary>
    public void CreateFirstRing()
    {
        Spawn(CourseRandom.Range(-30, 29), GlobalStatic.fRingPostionOffsetY, nRingCount);
    }

    /// <summary>Spawns at most one ring once the ship is past the spawn mark.</summary>
    public void AddRing(float _fPlayerPosY)
    {
        if (!(_fPlayerPosY > fRingCreatePos)) return;
        fRingCreatePos += CourseRandom.Range(200, 499);
        nRingCount += 1;
        Spawn(CourseRandom.Range(-280, 279), fRingCreatePos + GlobalStatic.fRingPostionOffsetY, nRingCount);
    }

    /// <summary>Removes at most one ring that is more than REMOVE_DISTANCE behind the ship.</summary>
    public void RemoveRing(float _fPlayerPosY)
    {
        // each ring is spawned above the one before, so the oldest is the lowest: when it is not far
        // enough behind, no ring is
        if (listRing.Count == 0) return;
        var ring = listRing[0];
        if (!(_fPlayerPosY - ring.GetWorldPosition().Y > GlobalStatic.REMOVE_DISTANCE)) return;
        listRing.RemoveAt(0);
        Destroy(ring.GameObject);
    }

    /// <summary>The live rings, oldest first (the list itself); each lies above the one before.</summary>
    public List<ObjectRing> GetListObject() => listRing;

    /// <summary>
    /// The ring nearest to <paramref name="_vPos"/> (squared distance in <paramref name="_fDistanceSq"/>),
    /// the oldest of equally near ones; null when there is none. The search starts at the newest
    /// ring and ends at the first one below that lies further down than the nearest found so far.
    /// </summary>
    public ObjectRing? FindNearest(Vector3 _vPos, out float _fDistanceSq)
    {
        ObjectRing? best = null;
        _fDistanceSq = 0;
        for (int i = listRing.Count - 1; i >= 0; i--)
        {
            var ring = listRing[i];
            var at = ring.GetWorldPosition();
            float below = _vPos.Y - at.Y;
            // every older ring lies lower still, so none can be nearer
            if (best != null && below > 0f && below * below > _fDistanceSq) break;
            float d = Vector3.DistanceSquared(_vPos, at);
            if (best == null || d <= _fDistanceSq)
            {
                best = ring;
                _fDistanceSq = d;
            }
        }
        return best;
    }

    private void Spawn(float _fX, float _fY, int _nNumber)
    {
        var template = Resources.Load<Template>(RING_TEMPLATE);
        if (template == null) return;
        var go = Instantiate(template, Transform);
        go.Transform.LocalPosition = new Vector3(_fX, _fY, 0);
        go.SetName("Ring_", _nNumber);
        var ring = go.GetComponent<ObjectRing>();
        if (ring != null) listRing.Add(ring);
    }
}

/// <summary>One ring: on creation it takes a random radius from 20 to 34 and one of the six ring colours.</summary>
public class ObjectRing : Component
{
    public CircleCollider2D? myCollider;
    public Image? myImage;
    public RectTransform? myRectTransform;
    /// <summary>The crisp near-white line on the ring's edge.</summary>
    public Image? imgCore;
    /// <summary>The glow band behind the line, in a vivid shade of the ring's colour.</summary>
    public Image? imgHalo;

    /// <summary>
    /// Drawn size of the glow and of the line, in ring radii across (each picture puts its line on radius 1).
    /// </summary>
    public const float HALO_SCALE = 2.5f, CORE_SCALE = 2.2f;
    public const string GLOW_SPRITE = "Images/Game/ring_glow";
    /// <summary>How far the line's shade is lifted from the vivid colour toward white.</summary>
    public const float CORE_LIGHTEN = 0.75f;

    /// <summary>The ring's radius (its trigger's radius).</summary>
    public float Radius => myCollider?.Radius ?? 0f;

    /// <summary>The colour drawn as the ring's glow.</summary>
    public Color GlowColor { get; private set; }

    protected override void Awake()
    {
        myCollider = GetComponent<CircleCollider2D>();
        myImage = GetComponent<Image>();
        myRectTransform = GetComponent<RectTransform>();
        imgCore = Transform.Find("Core")?.GameObject.GetComponent<Image>();
        imgHalo = Transform.Find("Halo")?.GameObject.GetComponent<Image>();
        int a = CourseRandom.Range(20, 34);
        if (myRectTransform != null) myRectTransform.SizeDelta = new Vector2(2 * a, 2 * a);
        if (myCollider != null) myCollider.Radius = a;
        var color = GlobalStatic.COLORS_RING[CourseRandom.Range(0, 5)];
        if (myImage != null) myImage.Color = color;
        GlowColor = Vivid(color);
        if (imgCore != null)
        {
            imgCore.Color = Color.Lerp(GlowColor, Color.White, CORE_LIGHTEN);
            imgCore.RectTransform.SizeDelta = new Vector2(CORE_SCALE * a, CORE_SCALE * a);
        }
        if (imgHalo != null)
        {
            imgHalo.Color = GlowColor;
            imgHalo.RectTransform.SizeDelta = new Vector2(HALO_SCALE * a, HALO_SCALE * a);
        }
    }

    /// <summary>
    /// The same hue at full brightness: the ring colours are deep shades that vanish on the night sky.
    /// </summary>
    public static Color Vivid(Color c)
    {
        float m = MathF.Max(c.R, MathF.Max(c.G, c.B));
        if (!(m > 0f)) return Color.White.WithAlpha(c.A);
        return Color.Lerp(new Color(c.R / m, c.G / m, c.B / m, c.A), Color.White.WithAlpha(c.A), 0.12f);
    }

    public Vector3 GetLocalPosition() => Transform.LocalPosition;
    public Vector3 GetWorldPosition() => Transform.Position;
}
