/*
 * Flies one run to get a best recording, then steps through the next run and compares the ghost's
 * place, frame by frame, with the path stored beside that recording. It also checks that neither
 * the ghost nor its children carry a collider.
 */
using System.Numerics;
using Ringwing.Engine;

namespace Ringwing.Tests.Replay;

public class GhostTests
{
    private static GhostShip Ghost => GameObject.FindObjectOfType<GhostShip>()!;

    [Fact]
    public void The_best_run_flies_along_as_a_ghost_that_touches_nothing()
    {
        using var g = new RecordedRuns(3);
        g.FlyRuns(1);
        var best = ReplayStore.ReadBest()!;
        Assert.Equal(g.Runs[0].Score, best.Score);
        var track = ReplayStore.ReadTrack(ReplayStore.BestPath)!;

        Assert.True(g.Host.RunUntil(() => GameManager.GetGameState() == GameState.GamePlay, 5000));
        var ghost = Ghost;
        Assert.NotNull(ghost.Track);
        int contacts = 0;
        var ship = ghost.imgShip!.GameObject;
        Assert.Null(ship.GetComponent<Collider2D>());
        for (int i = 0; i < 240 && GameManager.GetGameState() == GameState.GamePlay; i++)
        {
            g.Host.Step();
            Assert.True(ship.ActiveInHierarchy, $"{i} {ghost.GameObject.ActiveInHierarchy} {ship.ActiveSelf} "
                + $"{GameManager.GetGameState()} {RunTape.PlayFrames} {ghost.Track?.Length}");
            // PlayFrames has already counted the step just taken, so the ghost stands at the frame
            // before it: a count of 1 belongs to frame 0 of the path.
            var want = GhostTrack.At(track, RunTape.PlayFrames - 1);
            var at = new Vector2(ghost.Transform.Position.X, ghost.Transform.Position.Y);
            Assert.True(Vector2.Distance(want, at) < 0.5f);
            contacts += ghost.GameObject.GetComponentInChildren<Collider2D>() != null ? 1 : 0;
        }
        Assert.Equal(0, contacts);
    }
}
