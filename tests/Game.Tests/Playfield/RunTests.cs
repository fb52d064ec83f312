using System.Numerics;
using Ringwing.Engine;

namespace Ringwing.Tests.Playfield;

/// <summary>Whole runs through the headless host: flying, orbiting, leaving, crashing.</summary>
public class RunTests
{
    [Fact]
    public void TapStartsARunAndTheShipFliesStraightUp()
    {
        using var run = new PlayfieldRun();
        run.StartRun();
        Assert.NotNull(run.Player.objCharacter);
        Assert.Equal(Vector3.Zero, run.Player.objCharacter!.Transform.LocalPosition);
        run.ClearField();
        var before = run.ShipPos;
        run.Host.Steps(60);
        var after = run.ShipPos;
        Assert.Equal(before.X, after.X, 3);
        // one second at the base speed of 500, slightly faster as the score grows
        Assert.InRange(after.Y - before.Y, 500f, 560f);
        Assert.Equal(PlayerManager.StatePlayer.MOVE, run.Player.eState);
        var cam = Camera.Main!.Transform.Position;
        Assert.Equal(after.Y, cam.Y, 2);
    }
}
