using System.Numerics;

namespace Ringwing.Engine;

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

    public Vector3 GetPosition(int i) =>
        (uint)i < (uint)count ? points[i] : throw new ArgumentOutOfRangeException(nameof(i));
    public ReadOnlySpan<Vector3> Points => points.AsSpan(0, count);

    /// <summary>Makes room for <paramref name="n"/> points up front, so the line never grows during play.</summary>
    public void Reserve(int n) { if (n > points.Length) Array.Resize(ref points, n); }
}
