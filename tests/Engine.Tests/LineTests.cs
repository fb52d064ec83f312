using System.Numerics;
using Ringwing.Engine;

namespace Ringwing.Tests;

/// <summary>A line that keeps only its last points, as the ship's tail does.</summary>
public class LineTests
{
    private static Vector3 P(int i) => new(i, -i, 0);

    // room made up front (twice what is kept, as the tail does), just enough, or none at all
    [Theory]
    [InlineData(5, 10, 3)]
    [InlineData(5, 5, 23)]
    [InlineData(5, 0, 1)]
    [InlineData(1, 0, 7)]
    [InlineData(500, 1000, 1234)]
    public void Adding_keeps_the_last_points_in_order_however_many_were_added(int keep, int reserve, int added)
    {
        using var w = new TestWorld();
        var line = new GameObject("tail").AddComponent<LineRenderer>();
        line.Reserve(reserve);
        for (int i = 0; i < added; i++)
        {
            line.AddPosition(P(i), keep);
            int n = Math.Min(i + 1, keep);
            Assert.Equal(n, line.PositionCount);
            Assert.Equal(n, line.Points.Length);
            Assert.Equal(P(i - n + 1), line.Points[0]);
            Assert.Equal(P(i), line.GetPosition(n - 1));
        }
        var expect = Enumerable.Range(Math.Max(0, added - keep), Math.Min(added, keep)).Select(P).ToArray();
        Assert.Equal(expect, line.Points.ToArray());
    }

    [Fact]
    public void A_line_that_slid_along_can_still_be_set_point_by_point_and_as_a_whole()
    {
        using var w = new TestWorld();
        var line = new GameObject("tail").AddComponent<LineRenderer>();
        line.Reserve(8);
        for (int i = 0; i < 11; i++) line.AddPosition(P(i), 4);
        line.SetPosition(1, P(100));
        Assert.Equal(new[] { P(7), P(100), P(9), P(10) }, line.Points.ToArray());

        // growing the line keeps its points and adds zero points at the end
        line.PositionCount = 6;
        Assert.Equal(new[] { P(7), P(100), P(9), P(10), Vector3.Zero, Vector3.Zero }, line.Points.ToArray());

        for (int i = 0; i < 9; i++) line.AddPosition(P(20 + i), 4);
        line.SetPositions(new[] { P(1), P(2) });
        Assert.Equal(new[] { P(1), P(2) }, line.Points.ToArray());
        line.AddPosition(P(3), 2);
        Assert.Equal(new[] { P(2), P(3) }, line.Points.ToArray());
        line.PositionCount = 0;
        Assert.True(line.Points.IsEmpty);
    }
}
