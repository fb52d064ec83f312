using System.Numerics;

namespace Ringwing.Engine;

/// <summary>A polyline through a list of points, drawn with a width, a colour and a texture.</summary>
public sealed class LineRenderer : Component
{
    // the line is points[start .. start + count): adding to a line that keeps only its last points
    // moves the start on instead of shifting every point
    private Vector3[] points = new Vector3[8];
    private int start, count;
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
            MoveToFront();
            if (value > points.Length) Array.Resize(ref points, Math.Max(value, points.Length * 2));
            for (int i = count; i < value; i++) points[i] = default;
            count = value;
        }
    }

    public void SetPosition(int i, Vector3 p)
    {
        if ((uint)i >= (uint)count) throw new ArgumentOutOfRangeException(nameof(i));
        points[start + i] = p;
    }

    /// <summary>Replaces every point at once (as many as <paramref name="positions"/> holds).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(points);
    }

    /// <summary>
    /// Adds a point at the end; once the line has <paramref name="keep"/> points, the first one
    /// goes. Costs the same however long the line is (with <see cref="Reserve"/> of twice
    /// <paramref name="keep"/>, the points move back to the start once per <paramref name="keep"/> added).
    /// </summary>
    public void AddPosition(Vector3 p, int keep)
    {
        keep = Math.Max(1, keep);
        while (count >= keep) { start++; count--; }
        if (start + count == points.Length)
        {
            MoveToFront();
            if (count == points.Length) Array.Resize(ref points, points.Length * 2);
        }
        points[start + count] = p;
        count++;
    }

    private void MoveToFront()
    {
        if (start == 0) return;
        Array.Copy(points, start, points, 0, count);
        start = 0;
    }

    public Vector3 GetPosition(int i) =>
        (uint)i < (uint)count ? points[start + i] : throw new ArgumentOutOfRangeException(nameof(i));
    public ReadOnlySpan<Vector3> Points => points.AsSpan(start, count);

    /// <summary>Makes room for <paramref name="n"/> points up front, so the line never grows during play.</summary>
    public void Reserve(int n)
    {
        MoveToFront();
        if (n > points.Length) Array.Resize(ref points, n);
    }
}
