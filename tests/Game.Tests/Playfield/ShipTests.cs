using System.Numerics;
using Ringwing.Engine;

namespace Ringwing.Tests.Playfield;

/// <summary>The ship controller's rules that a run alone does not pin down.</summary>
public class ShipTests
{
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(25, 1.25f)]
    [InlineData(50, 1.5f)]
    [InlineData(125, 1.75f)]
    [InlineData(600, 2.5f)]
    [InlineData(15000, 10f)]
    [InlineData(20000, 10f)]
    public void TheSpeedMultiplierFollowsTheScoreBands(int score, float expected)
    {
        using var run = new PlayfieldRun();
        Assert.Equal(expected, run.Player.GetSpeedMultiplier(score), 4);
    }

    [Fact]
    public void TheStepGrowsWithTheItemsMoveBonus()
    {
        using var run = new PlayfieldRun();
        InfoManager.MOVE_SPEED = 20;
        Assert.Equal(500f * 1.2f / 60f, run.Player.GetStepLength(1f / 60f), 3);
    }

    [Theory]
    [InlineData(100f, 0.5f)]
    [InlineData(200f, 1f)]
    [InlineData(250f, 1f)]
    [InlineData(-250f, -1f)]
    [InlineData(-60f, -0.3f)]
    public void ThePanFollowsTheShipsSidewaysPosition(float x, float pan)
    {
        using var run = new PlayfieldRun();
        run.Player.Transform.LocalPosition = new Vector3(x, 0, 0);
        run.Host.Step();
        Assert.Equal(pan, run.Player.fPanStereo, 4);
    }

    [Theory]
    [InlineData(50f, 0f, true)]
    [InlineData(-50f, 0f, false)]
    [InlineData(0f, 80f, false)]
    [InlineData(0f, -80f, false)]
    [InlineData(30f, -200f, true)]
    public void TheOrbitSideIsClockwiseOnlyForARingRightOfTheHeading(float x, float y, bool right)
    {
        using var run = new PlayfieldRun();
        var ring = run.PlaceRing(x, y);
        run.Player.vMoveDir = new Vector3(0, 1, 0);
        Assert.Equal(right, run.Player.SetNearRingObject(ring));
        Assert.Equal(right, run.Player.bNearRingRight);
        Assert.Same(ring, run.Player.objNearRing);
    }

    [Fact]
    public void OrbitingARingCentredOnTheShipHoldsItStillWithoutNaN()
    {
        using var run = new PlayfieldRun();
        run.StartRun();
        run.ClearField();
        var root = run.Player.Transform.LocalPosition;
        var ring = run.PlaceRing(root.X, root.Y);
        ring.myCollider!.Enabled = false;
        run.Player.SetNearRingObject(ring);
        run.Player.eState = PlayerManager.StatePlayer.VELTO;
        // the flow would put it back to MOVE while the screen is not held
        run.Host.Press(360, 300);
        run.Host.Step();
        var p = run.Player.Transform.LocalPosition;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y), $"position {p}");
        Assert.Equal(root, p);
        Assert.True(float.IsFinite(run.Player.vMoveDir.X) && float.IsFinite(run.Player.vMoveDir.Y));
        Assert.True(float.IsFinite(run.Player.objCharacter!.Transform.LocalRotation));
    }

    [Fact]
    public void AVanishedNearRingLeavesTheOrbitingShipStill()
    {
        using var run = new PlayfieldRun();
        run.StartRun();
        run.ClearField();
        var ring = run.PlaceRing(run.ShipPos.X + 100, run.ShipPos.Y);
        run.Host.Step();
        run.Host.Press(360, 300);
        run.Host.Steps(5);
        Assert.Equal(PlayerManager.StatePlayer.VELTO, run.Player.eState);
        run.Rings.Init();
        run.Host.Step();
        var at = run.ShipPos;
        run.Host.Steps(5);
        Assert.Equal(at, run.ShipPos);
    }

    [Fact]
    public void TheShipTemplateExistsForEveryShipWithItsPictureTrailAndTrigger()
    {
        using var run = new PlayfieldRun();
        for (int code = PlayfieldScene.FIRST_SHIP; code <= PlayfieldScene.LAST_SHIP; code++)
        {
            var t = Resources.Load<Template>("Prefabs/Ship/objectship" + code);
            Assert.NotNull(t);
            var go = GameObject.Instantiate(t!, null);
            Assert.NotNull(go.GetComponent<ObjectShip>());
            Assert.Equal(PlayfieldScene.SHIP_COLLIDER_RADIUS, go.GetComponent<CircleCollider2D>()!.WorldRadius);
            var img = go.GetComponentInChildren<Image>()!;
            Assert.NotNull(img.Sprite);
            var trail = go.GetComponentInChildren<UpdaterTrail>()!;
            Assert.Equal(0.1f, trail.myTrailRenderer!.Duration);
            GameObject.DestroyImmediate(go);
        }
    }

    [Theory]
    [InlineData(10, 1f)]
    [InlineData(18, 1.8f)]
    [InlineData(8, 0.8f)]
    public void TheShipIsDrawnAndHitAtTheHullSizeOfTheSelectedItems(int unitSize, float scale)
    {
        using var run = new PlayfieldRun();
        InfoManager.UNIT_SIZE = unitSize;
        var go = GameObject.Instantiate(Resources.Load<Template>("Prefabs/Ship/objectship30000")!, null);
        Assert.Equal(PlayfieldScene.SHIP_COLLIDER_RADIUS * scale, go.GetComponent<CircleCollider2D>()!.WorldRadius, 3);
        Assert.Equal(scale, go.Transform.LossyScale.X, 3);
    }
}
