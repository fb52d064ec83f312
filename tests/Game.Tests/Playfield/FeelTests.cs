using System.Numerics;
using Ringwing.Engine;

namespace Ringwing.Tests.Playfield;

/// <summary>What the player sees of the rules: the marked ring, the walls' colour, the run's feedback.</summary>
public class FeelTests
{
    [Fact]
    public void TheMarkFollowsTheRingTheGameWouldOrbitAndGoesWhenNoneIsInReach()
    {
        using var run = new PlayfieldRun();
        run.StartRun();
        run.ClearField();
        var ship = run.ShipPos;
        var near = run.PlaceRing(ship.X + 120, ship.Y + 300);
        var far = run.PlaceRing(ship.X - 150, ship.Y + 700);
        run.Host.Step();
        var mark = RingMark.Instance!;
        Assert.Same(run.Manager.objNearRing, mark.Target);
        Assert.Same(near, mark.Target);
        Assert.True(mark.imgGlow!.Enabled);
        Assert.Equal(near.GetWorldPosition().X, mark.Transform.Position.X, 2);

        // flying on past the first ring, the candidate changes to the second and the mark with it
        Assert.True(run.Host.RunUntil(() => run.Manager.objNearRing == far, 120));
        Assert.Same(far, mark.Target);
        Assert.Equal(far.GetWorldPosition().Y, mark.Transform.Position.Y, 2);

        // out of reach (500 units) there is nothing to orbit, so nothing is marked
        run.ClearField();
        run.PlaceRing(run.ShipPos.X, run.ShipPos.Y + 900);
        run.Host.Step();
        Assert.NotNull(run.Manager.objNearRing);
        Assert.Null(mark.Target);
        Assert.False(mark.imgGlow.Enabled);
    }
}
