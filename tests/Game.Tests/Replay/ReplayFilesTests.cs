/*
 * Checks what ReplayStore keeps on disk: the best run, each day's best, the daily course's best
 * with its path, and the newest runs. The tests hand made-up recordings to Keep inside a booted
 * GameFixture, then read them back or count the files in the store's folders. Damaged files must
 * be passed over and replaced. The last test covers the encoding of ghost paths on its own,
 * without a game.
 */
using System.Numerics;

namespace Ringwing.Tests.Replay;

public class ReplayFilesTests
{
    /// <summary>
    /// Needs a booted game, because the bonuses are taken from InfoManager for the items selected
    /// there.
    /// </summary>
    private static RunRecording Run(int score, DateTime utc, bool daily = false)
    {
        InfoManager.Update();
        var r = new RunRecording
        {
            Score = score, Stars = 1, Frames = 600, Cause = DeathCause.Ring, RecordedAtUtc = utc.Ticks,
            Seed = score * 7,
            MoveSpeed = InfoManager.MOVE_SPEED, UnitSize = InfoManager.UNIT_SIZE,
            ScoreBonus = InfoManager.SCORE_BONUS, StarBonus = InfoManager.STAR_BONUS,
        };
        // A daily recording must carry the seed of its own day, or reading it back is refused.
        if (daily)
        {
            var day = DateOnly.FromDateTime(utc);
            r.Course = CourseKind.Daily;
            r.DailyDate = DailyCourse.DateCode(day);
            r.Seed = DailyCourse.SeedFor(day);
        }
        r.Events.Add(new TapeEvent(100, TapeEventKind.Press));
        r.Events.Add(new TapeEvent(130, TapeEventKind.Release));
        return r;
    }

    private static readonly Vector2[] Path3 = { new(0, 0), new(1, 10), new(2, 20), new(3, 30), new(4, 40) };

    [Fact]
    public void The_best_the_days_best_the_daily_best_and_the_last_twenty_are_kept()
    {
        using var g = new GameFixture();
        var t0 = new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);
        int[] scores = { 50, 80, 30, 120, 90 };
        // The runs lie 7 hours apart, so the last comes 168 hours after the first. The highest
        // score is 120 + 23 = 143 at i = 23, one before the newest, which keeps best and newest
        // apart.
        for (int i = 0; i < 25; i++) ReplayStore.Keep(Run(scores[i % scores.Length] + i, t0.AddHours(i * 7)), Path3);
        ReplayStore.Keep(Run(40, t0.AddDays(3), daily: true), Path3);
        // The highest daily score is the middle one of 40, 60 and 55, so neither the first nor the
        // last written may win by its place.
        ReplayStore.Keep(Run(60, t0.AddDays(3).AddMinutes(5), daily: true), Path3);
        ReplayStore.Keep(Run(55, t0.AddDays(3).AddMinutes(9), daily: true), Path3);

        var last = ReplayStore.ReadLast();
        Assert.Equal(ReplayStore.KEEP_LAST, last.Count);
        // The three daily runs were stored later but recorded earlier, so the order must follow
        // the recorded time.
        Assert.Equal(90 + 24, last[0].Score); // newest first: the last of the 25, a week on
        Assert.True(last.Zip(last.Skip(1)).All(p => p.First.RecordedAtUtc > p.Second.RecordedAtUtc));
        Assert.Equal(ReplayStore.KEEP_LAST, Directory.GetFiles(ReplayStore.LastDir).Length);

        Assert.Equal(Enumerable.Range(0, 25).Max(i => scores[i % scores.Length] + i), ReplayStore.ReadBest()!.Score);
        Assert.NotNull(ReplayStore.ReadTrack(ReplayStore.BestPath));
        var dailyDay = DailyCourse.DateCode(DateOnly.FromDateTime(t0.AddDays(3)));
        Assert.Equal(60, ReplayStore.ReadDaily(dailyDay)!.Score);
        Assert.Equal(Path3.Length, ReplayStore.ReadTrack(ReplayStore.DailyPath(dailyDay))!.Length);

        // one best a day, each the highest of its day
        var days = Directory.GetFiles(ReplayStore.DaysDir, "*" + ReplayStore.EXT);
        // A week from noon to noon touches 8 dates; the range leaves one day of room on either
        // side.
        Assert.InRange(days.Length, 7, 9);
        foreach (var f in days)
        {
            var best = ReplayStore.Read(f, out var error);
            Assert.True(best != null, error);
        }
        Assert.Empty(Directory.GetFiles(ReplayStore.Root, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void Old_days_are_pruned_with_their_paths()
    {
        using var g = new GameFixture();
        var t0 = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        // One daily run on each of KEEP_DAYS + 5 days, so the five oldest must go.
        for (int d = 0; d < ReplayStore.KEEP_DAYS + 5; d++)
            ReplayStore.Keep(Run(10 + d, t0.AddDays(d), daily: true), Path3);
        Assert.Equal(ReplayStore.KEEP_DAYS, Directory.GetFiles(ReplayStore.DaysDir).Length);
        Assert.Equal(ReplayStore.KEEP_DAYS, Directory.GetFiles(ReplayStore.DailyDir, "*" + ReplayStore.EXT).Length);
        // Recordings and paths are counted apart by extension: a path left behind by a pruned day
        // would show here.
        Assert.Equal(ReplayStore.KEEP_DAYS,
            Directory.GetFiles(ReplayStore.DailyDir, "*" + ReplayStore.TRACK_EXT).Length);
        Assert.Null(ReplayStore.ReadDaily(DailyCourse.DateCode(DateOnly.FromDateTime(t0))));
    }

    [Fact]
    public void A_damaged_file_in_the_folder_is_skipped_and_replaced_and_harms_nothing_else()
    {
        using var g = new GameFixture();
        var t0 = new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);
        ReplayStore.Keep(Run(70, t0), Path3);
        ReplayStore.Keep(Run(20, t0.AddMinutes(1)), Path3);
        // Sorted by name, the older run of 70 comes first, so cutting that file leaves only the 20
        // readable.
        var files = Directory.GetFiles(ReplayStore.LastDir).OrderBy(f => f).ToArray();
        File.WriteAllBytes(files[0], File.ReadAllBytes(files[0])[..20]);
        File.WriteAllBytes(ReplayStore.BestPath, new byte[] { 1, 2, 3 });

        Assert.Equal(new[] { 20 }, ReplayStore.ReadLast().Select(r => r.Score));
        Assert.Null(ReplayStore.ReadBest());
        // The expression is null unless Read returned nothing and also gave an error text, so both
        // are demanded at once.
        Assert.NotNull(ReplayStore.Read(files[0], out var error) == null ? error : null);

        // the next run takes the unreadable best's place
        ReplayStore.Keep(Run(5, t0.AddMinutes(2)), Path3);
        // A score of 5 wins although the run of 20 is still readable among the last ones: only the
        // best file itself is the rival.
        Assert.Equal(5, ReplayStore.ReadBest()!.Score);
    }

    [Fact]
    public void A_path_reads_back_within_an_eighth_of_a_unit_and_a_damaged_one_is_refused()
    {
        var pts = Enumerable.Range(0, 500).Select(i => new Vector2(MathF.Sin(i * 0.1f) * 300f, i * 83.3f)).ToList();
        var back = GhostTrack.Decode(GhostTrack.Encode(pts));
        Assert.Equal(pts.Count, back.Length);
        for (int i = 0; i < pts.Count; i++)
            Assert.True(Vector2.Distance(pts[i], back[i]) <= 0.1f, $"point {i}: {pts[i]} vs {back[i]}");
        // A path holds a point for every second frame, so 500 points span frames 0 to 998. Frame 7
        // therefore lies halfway between point 3 (frame 6) and point 4 (frame 8), and a frame past
        // the end stays at the last point.
        Assert.Equal(999, GhostTrack.Frames(500));
        Assert.Equal(Vector2.Lerp(back[3], back[4], 0.5f), GhostTrack.At(back, 7));
        Assert.Equal(back[^1], GhostTrack.At(back, 100_000));

        var bytes = GhostTrack.Encode(pts);
        bytes[40] ^= 1;
        Assert.Throws<RecordingFormatException>(() => GhostTrack.Decode(bytes));
        // The cut drops the altered byte 40, so this refusal comes from the missing end alone.
        Assert.Throws<RecordingFormatException>(() => GhostTrack.Decode(bytes[..30]));
    }
}
