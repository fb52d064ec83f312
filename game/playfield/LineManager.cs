using System.Numerics;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// The playfield's lines: the guide from the ship to the ring it would orbit, the marker around
/// that ring, and the long tail tracing the ship's last 500 frames of flight.
/// </summary>
public class LineManager : Component
{
    public static LineManager? s_Instance;
    public static LineManager? Instance => s_Instance.Alive() ? s_Instance : null;

    internal static void ResetClassState() => s_Instance = null;

    public LineRenderer? lineCircle;
    public LineRenderer? lineNearRing;
    public LineRenderer? lineTail;
    /// <summary>The tail's history, oldest first: the ship's last <see cref="MAX_TAIL"/> positions.</summary>
    public readonly RecentPoints listTailPos = new(MAX_TAIL);

    public const int MAX_TAIL = 500;
    /// <summary>
    /// Whether the tail line holds the whole history (it does from its first point after being hidden).
    /// </summary>
    private bool bTailShown;
    public const string TAIL_PATH = "Images/Tail/tail";

    /// <summary>Length along the orbit that the marker previews ahead of the ship.</summary>
    public float fCircleArc = 420f;
    public int nCircleSegments = 40;

    protected override void Awake()
    {
        s_Instance = this;
        // twice the tail: its points slide along and move back to the start once every 500 frames
        lineTail?.Reserve(2 * MAX_TAIL);
        lineCircle?.Reserve(nCircleSegments + 1);
    }

    protected override void OnDestroy() { if (s_Instance == this) s_Instance = null; }

    /// <summary>Menu entry: every line empty, the tail's history forgotten.</summary>
    public void Init()
    {
        if (lineCircle != null) lineCircle.PositionCount = 0;
        if (lineNearRing != null) lineNearRing.PositionCount = 0;
        if (lineTail != null) lineTail.PositionCount = 0;
        bTailShown = false;
        listTailPos.Clear();
    }

    /// <summary>Moves the marker to the candidate ring and previews the arc the ship would fly around it.</summary>
    public void SetPositionCircle(Vector3 _vPosition)
    {
        if (lineCircle == null) return;
        lineCircle.Transform.Position = _vPosition;
        var player = PlayerManager.Instance;
        if (player == null) return;
        var ship = player.GetCharacterWorldPosition();
        var fromRing = new Vector2(ship.X - _vPosition.X, ship.Y - _vPosition.Y);
        float r = fromRing.Length();
        if (!(r > 1f)) { lineCircle.PositionCount = 0; return; }
        // the side the ship would circle: clockwise for a ring right of the heading
        var heading = new Vector2(player.vMoveDir.X, player.vMoveDir.Y);
        bool right = ExFunction.AngleDirVector2(heading, -fromRing) > 0;
        float start = MathF.Atan2(fromRing.X, fromRing.Y);
        float arc = MathF.Min(fCircleArc, 2f * MathF.PI * r);
        CreateCircle(r, nCircleSegments, arc, start, right);
    }

    public void ClearCircle()
    {
        if (lineCircle != null) lineCircle.PositionCount = 0;
    }

    /// <summary>Moves the guide line's object to the ship.</summary>
    public void SetPositionLineNear(Vector3 _vPosition)
    {
        if (lineNearRing != null) lineNearRing.Transform.Position = _vPosition;
    }

    /// <summary>The guide: two points, the ship (the line's own origin) and the ring centre.</summary>
    public void CreateLineNear(Vector3 _vPlayerPos, Vector3 _vNearPos)
    {
        if (lineNearRing == null) return;
        lineNearRing.PositionCount = 2;
        lineNearRing.SetPosition(0, Vector3.Zero);
        lineNearRing.SetPosition(1, _vNearPos - _vPlayerPos);
    }

    public void ClearLineNear()
    {
        if (lineNearRing != null) lineNearRing.PositionCount = 0;
    }

    /// <summary>Adds the ship's position to the tail; the oldest point goes once there are more than 500.</summary>
    public void CreateLineTail(Vector3 _vPos)
    {
        listTailPos.Add(_vPos);
        if (lineTail == null) return;
        // a shown tail takes the one new point; a hidden one gets its whole history back
        if (bTailShown) lineTail.AddPosition(_vPos, MAX_TAIL);
        else lineTail.SetPositions(listTailPos.AsSpan());
        bTailShown = true;
    }

    /// <summary>Hides the tail; its history stays and comes back with the next point.</summary>
    public void ClearLineTail()
    {
        if (lineTail != null) lineTail.PositionCount = 0;
        bTailShown = false;
    }

    /// <summary>
    /// The tail takes the texture of ship <paramref name="_nCode"/> (none when it has no tail picture).
    /// </summary>
    public void SetTailCode(int _nCode)
    {
        if (lineTail != null) lineTail.Texture = LoadTail(_nCode);
    }

    /// <summary>The tail picture of a ship, or null.</summary>
    public static Sprite? LoadTail(int _nCode) => Resources.Load<Sprite>(TAIL_PATH + _nCode);

    /// <summary>
    /// A full circle of <paramref name="_nSegments"/> points, starting at the top and going clockwise.
    /// </summary>
    public void CreateCircle(float _fRadius, int _nSegments)
    {
        if (lineCircle == null) return;
        if (_nSegments < 0) _nSegments = 0;
        lineCircle.PositionCount = _nSegments;
        for (int i = 0; i < _nSegments; i++)
        {
            float a = i * 360f / _nSegments * Mathf.Deg2Rad;
            lineCircle.SetPosition(i, new Vector3(_fRadius * MathF.Sin(a), _fRadius * MathF.Cos(a), 0));
        }
    }

    /// <summary>
    /// An arc of <paramref name="_fArc"/> units along the circle in <paramref name="_nSegments"/> points,
    /// from the angle <paramref name="_fStartRadian"/> (measured from the top, clockwise), clockwise when
    /// <paramref name="_bIsRight"/> is set.
    /// </summary>
    public void CreateCircle(float _fRadius, int _nSegments, float _fArc, float _fStartRadian, bool _bIsRight)
    {
        if (lineCircle == null) return;
        if (_nSegments < 0) _nSegments = 0;
        lineCircle.PositionCount = _nSegments;
        if (_nSegments == 0 || !(_fRadius > 0f)) return;
        float s = _fArc * 360f / (2f * MathF.PI * _fRadius) / _nSegments;
        if (!_bIsRight) s = -s;
        for (int i = 0; i < _nSegments; i++)
        {
            float a = _fStartRadian + i * s * Mathf.Deg2Rad;
            lineCircle.SetPosition(i, new Vector3(_fRadius * MathF.Sin(a), _fRadius * MathF.Cos(a), 0));
        }
    }
}

/// <summary>A short streak behind the ship in the selected ship's tail texture.</summary>
public class UpdaterTrail : Component
{
    public TrailRenderer? myTrailRenderer;

    protected override void Awake()
    {
        myTrailRenderer = GetComponent<TrailRenderer>();
        if (myTrailRenderer == null) return;
        myTrailRenderer.Duration = 0.1f;
        myTrailRenderer.Texture = LineManager.LoadTail(RunTape.ShipCode);
    }
}

/// <summary>
/// The last few points added, oldest first, in one run of memory: adding one costs the same however
/// full it is (the window slides along a buffer twice the size and moves back to its start once per
/// buffer's length), and the points can be handed on as one span.
/// </summary>
public sealed class RecentPoints : IReadOnlyList<Vector3>
{
    private readonly Vector3[] buffer;
    private int start, count;

    public RecentPoints(int capacity)
    {
        Capacity = Math.Max(1, capacity);
        buffer = new Vector3[Capacity * 2];
    }

    public int Capacity { get; }
    public int Count => count;
    public Vector3 this[int i] =>
        (uint)i < (uint)count ? buffer[start + i] : throw new ArgumentOutOfRangeException(nameof(i));

    /// <summary>Adds a point; the oldest goes once there are <see cref="Capacity"/>.</summary>
    public void Add(Vector3 p)
    {
        if (count == Capacity) { start++; count--; }
        if (start + count == buffer.Length)
        {
            Array.Copy(buffer, start, buffer, 0, count);
            start = 0;
        }
        buffer[start + count] = p;
        count++;
    }

    public void Clear() { start = 0; count = 0; }

    public ReadOnlySpan<Vector3> AsSpan() => buffer.AsSpan(start, count);

    public IEnumerator<Vector3> GetEnumerator()
    {
        for (int i = 0; i < count; i++) yield return buffer[start + i];
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
