using System.Numerics;
using Ringwing.Engine;

namespace Ringwing.Tests.Playfield;

/// <summary>
/// A whole game booted headless with the tutorial already seen, driven into a run. Helpers place
/// rings and stars by hand (with the random spawning pushed out of reach) for exact scenarios.
/// </summary>
public sealed class PlayfieldRun : IDisposable
{
    public GameFixture Game { get; }
    public HeadlessHost Host => Game.Host;
    public World World => Game.World;

    public PlayfieldRun(int seed = 1)
    {
        Game = new GameFixture(new GameSetup { Seed = seed, TutorialSeen = true });
        Game.ToMenu();
    }

    public PlayerManager Player => PlayerManager.Instance!;
    public RingManager Rings => RingManager.Instance!;
    public StarManager Stars => StarManager.Instance!;
    public WallManager Walls => WallManager.Instance!;
    public LineManager Lines => LineManager.Instance!;
    public GameManager Manager => GameManager.Instance!;

    /// <summary>Taps in the middle of the play area and runs until play has begun.</summary>
    public void StartRun()
    {
        Host.Tap(360, 640);
        Assert.True(Host.RunUntil(() => GameManager.GetGameState() == GameState.GamePlay, 300),
            "the run did not start");
    }

    /// <summary>Stops random spawning and clears the field, so a test can lay out its own.</summary>
    public void ClearField()
    {
        Rings.Init();
        Stars.Init();
        Rings.fRingCreatePos = 1e9f;
        Stars.fStarCreatePos = 1e9f;
        Host.Step();
    }

    public ObjectRing PlaceRing(float x, float y)
    {
        var go = GameObject.Instantiate(Resources.Load<Template>(RingManager.RING_TEMPLATE)!, Rings.Transform);
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        var ring = go.GetComponent<ObjectRing>()!;
        Rings.listRing.Add(ring);
        return ring;
    }

    public ObjectStar PlaceStar(float x, float y)
    {
        var go = GameObject.Instantiate(Resources.Load<Template>(StarManager.STAR_TEMPLATE)!, Stars.Transform);
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        var star = go.GetComponent<ObjectStar>()!;
        Stars.listStar.Add(star);
        return star;
    }

    public Vector3 ShipPos => Player.GetCharacterWorldPosition();

    /// <summary>Crashes into the right wall and closes every result popup until the menu is back.</summary>
    public void CrashAndFinish()
    {
        Player.vMoveDir = Vector3.Normalize(new Vector3(1, 1, 0));
        // a popup is kept and opened again: each opening is the popup with its object's generation
        var closing = new HashSet<(Popup, int)>();
        for (int i = 0; i < 3000 && GameManager.GetGameState() != GameState.Menu; i++)
        {
            var reward = World.FindObjectOfType<PopupGetReward>();
            if (reward != null && !reward.IsDestroyed && closing.Add((reward, reward.GameObject.Generation)))
                reward.ButtonCloseNoSound();
            var lucky = World.FindObjectOfType<PopupLuckyChance>();
            if (lucky != null && !lucky.IsDestroyed && closing.Add((lucky, lucky.GameObject.Generation)))
                lucky.ButtonCloseNoSound();
            Host.Step();
        }
        Assert.Equal(GameState.Menu, GameManager.GetGameState());
        Host.Step();
    }

    public void Dispose() => Game.Dispose();
}
