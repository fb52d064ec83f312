/*
 * Flies real runs with the built-in player, turns each recording into bytes and has RunVerifier
 * replay them, comparing score, stars, frames and cause of death. RecordedRuns boots the game and
 * collects the recordings together with the totals the game itself showed. One test changes a
 * single claim and expects a mismatch; another replays the same bytes with and without a
 * half-played game in the process and expects equal results.
 */
using Ringwing.Engine;

namespace Ringwing.Tests.Replay;

public class ExactnessTests
{
    public static TheoryData<int, int, int, int, bool, bool> SeedsAndLoadouts => new()
    {
        // seed, pilot, ship, engine, first run with the how-to-play pages, paused twice a run
        { 1, PilotManager.DEFAULT_CODE, ShipManager.DEFAULT_CODE, EngineManager.DEFAULT_CODE, false, false },
        { 42, 20005, 30007, 40003, true, true },
        { 977, 20019, 30029, 40014, true, false },
        { -5, 20010, 30015, 40008, false, true },
    };

    [Theory]
    [MemberData(nameof(SeedsAndLoadouts))]
    public void A_recorded_run_replays_headless_to_the_same_result(
        int seed, int pilot, int ship, int engine, bool tutorialSeen, bool pauses)
    {
        List<RunRecording> runs;
        // The block disposes the game before the recordings are replayed below, so those replays
        // cannot lean on its state.
        using (var g = new RecordedRuns(seed, pilot, ship, engine, tutorialSeen, pauses))
        {
            g.FlyRuns(2);
            runs = g.Runs;
            for (int i = 0; i < runs.Count; i++)
            {
                // Results was filled from InfoManager at the moment the run finished, bonuses
                // included, so this checks the recording against the game's own totals before any
                // replay.
                Assert.Equal(g.Results[i], (runs[i].Score, runs[i].Stars));
                Assert.Equal((pilot, ship, engine), (runs[i].Pilot, runs[i].Ship, runs[i].Engine));
            }
        }
        // With the how-to-play pages still to be shown, the first run holds a pause even when the
        // fixture adds none.
        if (!tutorialSeen || pauses) Assert.Contains(runs[0].Events, e => e.Kind == TapeEventKind.PauseOn);
        if (pauses)
        {
            // The fixture pauses at play frame 90, presses the button at 101, lets go at 120 and
            // resumes at 150. A held state that differs between 10 and 40 frames into the pause
            // shows that button changes are recorded while the game stands still.
            Assert.Contains(runs[1].Events,
                e => e.Kind == TapeEventKind.PauseOn && runs[1].HeldAt(e.Frame + 10) != runs[1].HeldAt(e.Frame + 40));
        }
        foreach (var rec in runs)
        {
            var result = RunVerifier.Verify(rec.ToBytes());
            Assert.True(result.Match, result.Message);
            Assert.Equal((rec.Score, rec.Stars, rec.Frames, rec.Cause),
                (result.Score, result.Stars, result.Frames, result.Cause));
            // Two equal causes could both be None, so a real cause is asked for separately.
            Assert.NotEqual(DeathCause.None, result.Cause);
        }
        Assert.NotEqual(runs[0].Seed, runs[1].Seed);
    }

    [Fact]
    public void A_long_run_with_the_fastest_items_replays_exactly_and_its_file_stays_small()
    {
        // the built-in player does not tire: the run lasts minutes, at three times the first speed
        var tireless = new Autoplayer { TiredAfterFrames = int.MaxValue };
        using var g = new RecordedRuns(11, 20017, 30025, 40013, auto: tireless);
        // The frame limit is raised above the default 200,000 because this run is meant to last.
        g.FlyRuns(1, 800_000);
        var rec = g.Runs[0];
        // At 60 frames a second this is three minutes, or 10,800 frames.
        Assert.True(rec.Frames > 3 * 60 * 60, $"{rec.Frames} frames");
        var bytes = rec.ToBytes();
        // The size is scaled to a ten-minute run of 36,000 frames: 3,000 bytes for 12,000 frames
        // would count as 9,000, under the 10,240 allowed.
        Assert.True(bytes.Length * (36_000.0 / rec.Frames) < 10 * 1024,
            $"{bytes.Length} bytes for {rec.Frames} frames");
        var result = RunVerifier.Verify(bytes);
        Assert.True(result.Match, result.Message);
        Assert.True(PlayerManager.Instance!.GetSpeedMultiplier(result.Score) >= 3f);
    }

    /// <summary>
    /// Each change leaves a file that still reads, so only the replay can disprove it.
    /// </summary>
    public static TheoryData<string, Action<RunRecording>> Claims => new()
    {
        { "a higher score", r => r.Score += 1 },
        { "more stars", r => r.Stars += 1 },
        { "a later crash", r => r.Frames += 30 },
        { "another cause", r => r.Cause = r.Cause == DeathCause.Ring ? DeathCause.Wall : DeathCause.Ring },
        { "another course", r => r.Seed ^= 0x5A5A },
        {
            "a button let go sooner", r =>
            {
                // The run must hold at least one release: FindIndex gives -1 otherwise and the
                // next line would throw.
                int i = r.Events.FindIndex(e => e.Kind == TapeEventKind.Release);
                r.Events[i] = r.Events[i] with { Frame = r.Events[i].Frame - 3 };
            }
        },
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public void A_claim_the_run_does_not_bear_out_is_a_mismatch(string what, Action<RunRecording> change)
    {
        RunRecording rec;
        using (var g = new RecordedRuns(5)) { g.FlyRuns(1); rec = g.Runs[0]; }
        // The unchanged recording has to match first, so that the later mismatch can only come
        // from the change.
        var honest = RunVerifier.Verify(rec.ToBytes());
        Assert.True(honest.Match, honest.Message);
        change(rec);
        var v = RunVerifier.Verify(rec.ToBytes());
        // Match is false for an unreadable file too, so the outcome itself is checked.
        Assert.True(v.Outcome == VerifyOutcome.Mismatch, $"{what}: {v.Outcome} {v.Message}");
        Assert.False(v.Match);
    }

    [Fact]
    public void What_ran_before_in_the_process_changes_neither_the_course_nor_the_replay()
    {
        RunRecording rec;
        using (var g = new RecordedRuns(21)) { g.FlyRuns(1); rec = g.Runs[0]; }
        var first = RunVerifier.Verify(rec.ToBytes());

        // a game in this process draws random numbers in menus, decorations and prize draws,
        // and is left in the middle of a run
        using (var g = new RecordedRuns(99))
        {
            g.FlyRuns(3);
            for (int i = 0; i < 200; i++) Rand.Range(0, 100);
            g.Host.RunUntil(() => GameManager.GetGameState() == GameState.GamePlay, 2000);
            g.Host.Steps(100);
            var again = RunVerifier.Verify(rec.ToBytes());
            // Recording is made the same object on both sides, which leaves the comparison to the
            // other members of the result.
            Assert.Equal(first, again with { Recording = first.Recording });
        }
        Assert.True(first.Match, first.Message);

        // the course comes from the run's seed alone
        CourseRandom.SetSeed(rec.Seed);
        int a = CourseRandom.Range(0, 1_000_000);
        Rand.Range(0, 5);
        // Setting the seed again starts the sequence over, so the first draw must equal a whatever
        // Rand drew in between.
        CourseRandom.SetSeed(rec.Seed);
        Assert.Equal(a, CourseRandom.Range(0, 1_000_000));
    }
}
