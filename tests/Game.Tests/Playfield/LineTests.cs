/*
 * Checks the lines drawn over the field: the ship's tail, the guide to the candidate ring and the
 * circle around that ring. Each test boots its own PlayfieldRun and disposes it at the end. Most
 * call LineManager directly and read back point counts and positions, which needs no run in
 * progress; only the marker test starts a run and steps the host, so that the game itself drives
 * the lines.
 */
using System.Numerics;
using Ringwing.Engine;

namespace Ringwing.Tests.Playfield;

/// <summary>The tail, the guide line and the circle marker.</summary>
public class LineTests
{
    [Fact]
    public void The_tail_keeps_the_last_500_points_and_comes_back_whole_after_being_hidden()
    {
        using var run = new PlayfieldRun();
        var lines = run.Lines;
        // Values 0 to 500 make 501 points, one more than the tail holds, so (0, 0, 0) drops out
        // and (1, 2, 0) becomes the oldest, at index 0.
        for (int i = 0; i < 501; i++) lines.CreateLineTail(new Vector3(i, i * 2, 0));
        Assert.Equal(500, lines.lineTail!.PositionCount);
        Assert.Equal(new Vector3(1, 2, 0), lines.lineTail.GetPosition(0));
        Assert.Equal(new Vector3(500, 1000, 0), lines.lineTail.GetPosition(499));

        // Clearing empties the drawn line but leaves listTailPos alone, so the next point brings
        // the full tail back and pushes out (1, 2, 0).
        lines.ClearLineTail();
        Assert.Equal(0, lines.lineTail.PositionCount);
        Assert.Equal(500, lines.listTailPos.Count);
        lines.CreateLineTail(new Vector3(-1, -1, 0));
        Assert.Equal(500, lines.lineTail.PositionCount);
        Assert.Equal(new Vector3(2, 4, 0), lines.lineTail.GetPosition(0));
        Assert.Equal(new Vector3(-1, -1, 0), lines.lineTail.GetPosition(499));

        lines.Init();
        Assert.Equal(0, lines.lineTail.PositionCount);
        Assert.Empty(lines.listTailPos);
    }

    [Fact]
    public void The_guide_runs_from_the_ship_to_the_ring()
    {
        using var run = new PlayfieldRun();
        var lines = run.Lines;
        var ship = new Vector3(10, 20, 0);
        var ring = new Vector3(110, 220, 0);
        // The points are relative to the line's transform, which has to sit at the ship: the ends
        // are then zero and (100, 200, 0).
        lines.SetPositionLineNear(ship);
        lines.CreateLineNear(ship, ring);
        var near = lines.lineNearRing!;
        Assert.Equal(2, near.PositionCount);
        Assert.Equal(Vector3.Zero, near.GetPosition(0));
        Assert.Equal(ring - ship, near.GetPosition(1));
        Assert.Equal(ship, near.Transform.Position);

        lines.CreateLineNear(ring, ring);
        Assert.Equal(near.GetPosition(0), near.GetPosition(1));
        lines.ClearLineNear();
        Assert.Equal(0, near.PositionCount);
    }

    [Fact]
    public void Circles_start_at_the_top_and_run_clockwise_unless_told_otherwise()
    {
        using var run = new PlayfieldRun();
        var lines = run.Lines;
        var c = lines.lineCircle!;
        lines.CreateCircle(100f, 4);
        Assert.Equal(4, c.PositionCount);
        Assert.Equal(0f, c.GetPosition(0).X, 3);
        Assert.Equal(100f, c.GetPosition(0).Y, 3);
        Assert.Equal(100f, c.GetPosition(1).X, 3);
        Assert.Equal(0f, c.GetPosition(1).Y, 3);

        // half the circle in two points a quarter apart, from the right-hand point
        float quarter = 2f * MathF.PI * 100f / 4f;
        // Spacing is length over point count: 314.16 / 2 = 157.08, a quarter turn. From (100, 0)
        // that leads to (0, 100) counter-clockwise and (0, -100) clockwise.
        lines.CreateCircle(100f, 2, quarter * 2f, MathF.PI / 2f, false);
        Assert.Equal(100f, c.GetPosition(0).X, 3);
        Assert.Equal(0f, c.GetPosition(1).X, 2);
        Assert.Equal(100f, c.GetPosition(1).Y, 2);
        lines.CreateCircle(100f, 2, quarter * 2f, MathF.PI / 2f, true);
        Assert.Equal(-100f, c.GetPosition(1).Y, 2);

        lines.ClearCircle();
        Assert.Equal(0, c.PositionCount);
    }

    [Fact]
    public void The_marker_follows_the_candidate_ring_and_previews_the_orbit()
    {
        using var run = new PlayfieldRun();
        run.StartRun();
        run.ClearField();
        var ring = run.PlaceRing(run.ShipPos.X + 150, run.ShipPos.Y + 200);
        run.Host.Steps(2);
        var c = run.Lines.lineCircle!;
        Assert.Equal(ring.GetWorldPosition(), c.Transform.Position);
        Assert.True(c.PositionCount > 2);
        // The ship keeps flying after the ring is placed 250 away, so the expected radius is
        // measured from where both stand now.
        var ringAt = ring.GetWorldPosition();
        float r = Vector2.Distance(new Vector2(run.ShipPos.X, run.ShipPos.Y), new Vector2(ringAt.X, ringAt.Y));
        Assert.Equal(r, c.GetPosition(0).Length(), 0);
        Assert.Equal(2, run.Lines.lineNearRing!.PositionCount);
        // once the ring is out of reach both are emptied
        run.Player.Transform.LocalPosition += new Vector3(0, -2000, 0);
        run.Host.Step();
        Assert.Equal(0, c.PositionCount);
        Assert.Equal(0, run.Lines.lineNearRing.PositionCount);
    }

    [Fact]
    public void The_tail_takes_the_ships_texture_or_none_when_there_is_none()
    {
        using var run = new PlayfieldRun();
        run.Lines.SetTailCode(30005);
        Assert.NotNull(run.Lines.lineTail!.Texture);
        Assert.Same(Resources.Load<Sprite>("Images/Tail/tail30005"), run.Lines.lineTail.Texture);
        // Asking for a missing texture after a found one shows that the old texture is dropped,
        // not kept.
        run.Lines.SetTailCode(39999);
        Assert.Null(run.Lines.lineTail.Texture);
    }
}
