/*
 * Checks how the side walls keep up with the ship and how their colour and opacity change. Each
 * test opens a PlayfieldRun and works on run.Walls, whose imgWall array holds the pieces of both
 * sides. Placement follows the ship's height, measured in piece lengths (fWallSizeY). Colour and
 * opacity are separate: SetStateWall eases the colour channels frame by frame, while ShowUI and
 * HideUI fade the alpha in game time.
 */
using System.Numerics;
using Ringwing.Engine;

namespace Ringwing.Tests.Playfield;

/// <summary>Walls: five pieces a side that leapfrog around the ship, colour easing, fades.</summary>
public class WallTests
{
    /// <summary>
    /// Evens out the alpha so that == compares the colour channels alone, whatever a fade is doing.
    /// </summary>
    private static Color Rgb(Color c) => c.WithAlpha(1f);

    [Fact]
    public void Five_pieces_a_side_tagged_wall_and_invisible_until_a_run_starts()
    {
        using var run = new PlayfieldRun();
        var pieces = run.Walls.imgWall;
        Assert.Equal(10, pieces.Length);
        Assert.All(pieces, p => Assert.Equal(GlobalStatic.TAG_WALL, p.GameObject.Tag));
        Assert.All(pieces, p => Assert.Equal(0f, p.Color.A));
        Assert.Equal(5, pieces.Count(p => p.Transform.Position.X < 0));
        var left = pieces.Where(p => p.Transform.Position.X < 0)
            .Select(p => p.Transform.Position.Y)
            .OrderBy(y => y)
            .ToArray();
        // Neighbours lie exactly one length apart, so the column has no gap or overlap.
        for (int i = 1; i < left.Length; i++) Assert.Equal(run.Walls.fWallSizeY, left[i] - left[i - 1], 2);

        run.StartRun();
        Assert.All(pieces, p => Assert.Equal(1f, p.Color.A));
        Assert.All(pieces, p => Assert.True(Rgb(p.Color) == WallManager.colorRed));
    }

    [Fact]
    public void A_piece_moves_only_when_more_than_three_lengths_away()
    {
        using var run = new PlayfieldRun();
        var walls = run.Walls;
        float L = walls.fWallSizeY;
        var piece = walls.imgWall[0];
        var other = walls.imgWall[1];
        run.Player.Transform.LocalPosition = Vector3.Zero;
        // Exactly three lengths away is still in place; the limit must be passed before a piece
        // moves.
        piece.Transform.LocalPosition = new Vector3(-340, -3 * L, 0);
        other.Transform.LocalPosition = new Vector3(-340, 3 * L, 0);
        run.Host.Step();
        Assert.Equal(-3 * L, piece.Transform.Position.Y);
        Assert.Equal(3 * L, other.Transform.Position.Y);
        // One unit past the limit, a piece jumps five lengths towards the ship, the length of its
        // whole column: -3L - 1 + 5L = 2L - 1. A different jump would land it on a neighbour or
        // leave a hole.
        piece.Transform.LocalPosition = new Vector3(-340, -3 * L - 1, 0);
        other.Transform.LocalPosition = new Vector3(-340, 3 * L + 1, 0);
        run.Host.Step();
        Assert.Equal(2 * L - 1, piece.Transform.Position.Y, 2);
        Assert.Equal(-2 * L + 1, other.Transform.Position.Y, 2);
    }

    [Fact]
    public void Pieces_far_ahead_come_back_five_lengths_a_frame_after_the_ship_returns_to_the_start()
    {
        using var run = new PlayfieldRun();
        var walls = run.Walls;
        float L = walls.fWallSizeY;
        foreach (var p in walls.imgWall) p.Transform.LocalPosition += new Vector3(0, 100 * L, 0);
        run.Host.Step();
        // Only one jump a frame, so pieces 100 lengths up have come down by just five.
        Assert.All(walls.imgWall, p => Assert.InRange(p.Transform.Position.Y, 93 * L, 98 * L));
        // About 20 jumps bring them within three lengths, where they stop; the remaining frames
        // show that they stay.
        run.Host.Steps(40);
        Assert.All(walls.imgWall, p => Assert.InRange(p.Transform.Position.Y, -3 * L, 3 * L));
    }

    [Theory]
    [InlineData(WallManager.StateWall.Blue, 10)]
    [InlineData(WallManager.StateWall.Gray, 5)]
    [InlineData((WallManager.StateWall)7, 0)]
    public void The_colour_eases_a_tenth_a_channel_a_frame(WallManager.StateWall target, int frames)
    {
        using var run = new PlayfieldRun();
        var walls = run.Walls;
        // A half alpha, neither hidden nor full, shows up any easing that touches opacity.
        foreach (var p in walls.imgWall) p.Color = WallManager.colorRed.WithAlpha(0.5f);
        walls.SetStateWall(target);
        var goal = target == WallManager.StateWall.Blue ? WallManager.colorBlue
            : target == WallManager.StateWall.Gray ? WallManager.colorGray : WallManager.colorRed;
        if (frames > 0)
        {
            // One frame short of the count the goal must not be reached, which pins the exact
            // duration: ten steps of 0.1 for Blue, five for Gray. The undefined state 7 leaves the
            // walls red.
            run.Host.Steps(frames - 1);
            Assert.False(Rgb(walls.imgWall[0].Color) == goal);
        }
        run.Host.Step();
        Assert.All(walls.imgWall, p => Assert.True(Rgb(p.Color) == goal, $"{p.Color}"));
        Assert.All(walls.imgWall, p => Assert.Equal(0.5f, p.Color.A));
    }

    [Fact]
    public void A_fade_stands_still_while_game_time_does_but_the_colour_still_eases()
    {
        using var run = new PlayfieldRun();
        var walls = run.Walls;
        walls.ShowUI();
        run.Host.Steps(10);
        float a = walls.imgWall[0].Color.A;
        // The fade must be caught midway, or standing still would prove nothing.
        Assert.InRange(a, 0.2f, 0.8f);
        Time.TimeScale = 0f;
        walls.SetStateWall(WallManager.StateWall.Blue);
        // Twice the ten frames the change to blue takes.
        run.Host.Steps(20);
        Assert.Equal(a, walls.imgWall[0].Color.A);
        Assert.True(Rgb(walls.imgWall[0].Color) == WallManager.colorBlue);
        Time.TimeScale = 1f;
        run.Host.Steps(30);
        Assert.Equal(1f, walls.imgWall[0].Color.A);
        walls.HideUI();
        run.Host.Steps(32);
        Assert.Equal(0f, walls.imgWall[0].Color.A);
    }
}
