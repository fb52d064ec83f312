using System.Numerics;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// The built-in player of --autoplay (demos, soak runs, the benchmark). It taps to start every run
/// and, during play, looks at the field the way a player does: while the straight path ahead is
/// clear it flies on; when a ring or a wall comes up (or the ship is heading sideways or back) it
/// holds on the nearest ring if circling it leads, without touching anything, to a heading up the
/// course with clear space ahead, and lets go at that heading. It reads only the game's own state,
/// so the same seed gives the same runs.
/// </summary>
public sealed class Autoplayer
{
    /// <summary>Inner edge of the side walls.</summary>
    private const float WALL_INNER = PlayfieldScene.WALL_X - PlayfieldScene.WALL_BAR_WIDTH / 2f;
    /// <summary>Smallest cosine of the angle to straight up at which the ship may leave an orbit.</summary>
    private const float EXIT_COS = 0.82f;
    /// <summary>The same after a whole turn without a good way out.</summary>
    private const float RELAXED_COS = 0.35f;
    private int frame;
    private bool held;
    private int heldFrames;
    private int playFrames;
    /// <summary>Longest hold: four seconds of circling.</summary>
    private const int MaxHoldFrames = 240;
    /// <summary>After three minutes of play the demo player holds and lets go without looking.</summary>
    public int TiredAfterFrames { get; init; } = 3 * 60 * 60;

    /// <summary>This frame's rings, each with how close the ship's centre may come (ring + ship + margin).</summary>
    private readonly AutoplayField field = new();

    /// <summary>The input for the next frame.</summary>
    public InputFrame Next(World world)
    {
        frame++;
        var f = new InputFrame { PointerPosition = new Vector2(360, 300), HasPointer = true };
        var state = GameManager.GetGameState();
        if (state == GameState.Menu)
        {
            held = false;
            int phase = frame % 90;
            f.PointerDown = phase == 60;
            f.PointerHeld = phase >= 60 && phase < 64;
            f.PointerUp = phase == 64;
            return f;
        }
        // the how-to-play pages, shown before a first run: a demo player has read them
        if (PopupTutorial.bPause && frame % 30 == 0) GameObject.FindObjectOfType<PopupTutorial>()?.ButtonClose();
        if (state == GameState.ResultReward) AnswerResults();
        bool want = held;
        if (state == GameState.GamePlay)
        {
            if (world.Time.TimeScale > 0f)
            {
                playFrames++;
                want = DecideHold();
                // a demo player never circles for ever, and tires after a few minutes: the run
                // ends on the next wall, so soak runs and demos see many runs and their results
                if (want && heldFrames > MaxHoldFrames) want = false;
                if (playFrames > TiredAfterFrames) want = (playFrames / 50) % 3 == 0;
            }
        }
        else
        {
            want = false;
            playFrames = 0;
        }
        f.PointerDown = want && !held;
        f.PointerUp = !want && held;
        f.PointerHeld = want;
        if (want) heldFrames = held ? heldFrames + 1 : 0;
        held = want;
        return f;
    }

    private int offerFrames;

    /// <summary>
    /// The results as a demo player answers them: each reward is looked at for a moment and
    /// closed; a lucky-chance offer is taken (the sponsor clip plays and pays) and declined if it
    /// is still open ten seconds later.
    /// </summary>
    private void AnswerResults()
    {
        var lucky = GameObject.FindObjectOfType<PopupLuckyChance>();
        if (lucky != null && !lucky.IsDestroyed)
        {
            offerFrames++;
            if (offerFrames == 60) lucky.ButtonYes();
            else if (offerFrames == 660) lucky.ButtonNo();
            return;
        }
        offerFrames = 0;
        if (frame % 45 != 0) return;
        var reward = GameObject.FindObjectOfType<PopupGetReward>();
        if (reward != null && !reward.IsDestroyed) reward.ButtonClose();
    }

    private bool DecideHold()
    {
        var player = PlayerManager.Instance;
        var rings = RingManager.Instance;
        if (player == null || rings == null || player.GetDie()) return false;
        var S = player.GetCharacterWorldPosition();
        var P = new Vector2(S.X, S.Y);
        var d = new Vector2(player.vMoveDir.X, player.vMoveDir.Y);
        float shipR = ShipRadius(player);
        float step = player.GetStepLength(1f / 60f);
        float margin = 6f + step;
        float lookahead = Math.Clamp(step * 45f, 360f, 1400f);
        var list = rings.GetListObject();
        TakeField(list, shipR + margin);
        float xMax = field.XMax = WALL_INNER - shipR - margin;

        if (held)
        {
            var ring = GameManager.Instance?.objNearRing;
            if (player.eState != PlayerManager.StatePlayer.VELTO || !ring.Alive())
                // held but not orbiting: only worth it while the ring is still coming within reach
                return heldFrames < 30 && !field.GoodExit(P, d, lookahead, EXIT_COS);
            var C = ring!.GetWorldPosition();
            float r = Vector2.Distance(P, new Vector2(C.X, C.Y));
            bool turnedOnce = heldFrames * step > 2f * MathF.PI * r;
            // let go at a good heading; after a whole turn without one, at any fair one
            if (field.GoodExit(P, d, lookahead, EXIT_COS)) return false;
            if (turnedOnce && field.GoodExit(P, d, lookahead * 0.5f, RELAXED_COS)) return false;
            // a circle whose upward stretch lies beyond a wall: leave it heading back toward the middle
            if (turnedOnce && d.Y > -0.1f && d.X * P.X < 0f && MathF.Abs(P.X) < xMax
                && field.FreeDistance(P, d, lookahead) >= lookahead * 0.5f) return false;
            // another ring on the circle ahead: leave as soon as the straight way gives more room
            float orbitFree = field.OrbitFreeArc(P, d, new Vector2(C.X, C.Y), field.IndexOf(ring), r, step * 30f);
            if (orbitFree < step * 30f)
                return field.FreeDistance(P, d, lookahead) <= orbitFree;
            return true;
        }

        float free = field.FreeDistance(P, d, lookahead);
        bool needTurn = free < lookahead || d.Y < EXIT_COS || MathF.Abs(P.X) > xMax;
        if (!needTurn) return false;

        // the ring the game will orbit: the nearest one, first in the list on a tie
        ObjectRing? near = null;
        float best = 0f;
        for (int i = 0; i < list.Count; i++)
        {
            var ring = list[i];
            if (!ring.Alive()) continue;
            float ds = Vector3.DistanceSquared(S, ring.GetWorldPosition());
            if (near == null || ds < best) { near = ring; best = ds; }
        }
        if (near == null) return false;
        float dist = MathF.Sqrt(best);
        if (dist >= GlobalStatic.fNearRingMinMagnitude - step - 1f) return false;
        if (dist <= near.Radius + shipR + margin) return false;
        var c = near.GetWorldPosition();
        var plan = field.PlanOrbit(P, d, new Vector2(c.X, c.Y), field.IndexOf(near), dist, lookahead, EXIT_COS);
        if (plan == OrbitPlan.Exit) return true;
        // trouble close ahead: circling is better than flying into it, if the circle is clear for a while
        bool imminent = free < MathF.Max(step * 12f, 90f);
        return imminent && plan == OrbitPlan.Clear;
    }

    private static float ShipRadius(PlayerManager player)
    {
        var col = player.objCharacter?.GetComponent<CircleCollider2D>();
        return col != null ? col.WorldRadius : PlayfieldScene.SHIP_COLLIDER_RADIUS;
    }

    /// <summary>Copies the live rings' centres and reach, so the planning reads plain numbers.</summary>
    private void TakeField(List<ObjectRing> list, float extra)
    {
        field.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            var ring = list[i];
            if (!ring.Alive()) continue;
            var c = ring.GetWorldPosition();
            field.Add(new Vector2(c.X, c.Y), ring.Radius + extra, ring);
        }
    }
}
