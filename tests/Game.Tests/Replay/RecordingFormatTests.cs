/*
 * Checks the byte format of a run recording and the grounds on which one is refused. Sample builds
 * a recording by hand; the tests write it out, read it back, or spoil either the bytes or the
 * fields first. FromBytes throws on a bad file, while RunVerifier.Verify reports the same trouble
 * as a BadFile outcome with a message. No sample is replayed for its result, since its score
 * belongs to no real run.
 */
namespace Ringwing.Tests.Replay;

public class RecordingFormatTests
{
    private static RunRecording Sample()
    {
        var r = new RunRecording
        {
            RecordedAtUtc = new DateTime(2026, 12, 23, 21, 5, 0, DateTimeKind.Utc).Ticks,
            Seed = -123456789,
            Pilot = 20003, Ship = 30004, Engine = 40005,
            MoveSpeed = -5, UnitSize = 12, ScoreBonus = 30, StarBonus = 7,
            Score = 1234, Stars = 56, Frames = 36_000, Cause = DeathCause.Wall,
        };
        // Presses start at 100, 160, 220 and so on up to 35,860, each held for 25 frames: 597
        // presses and as many releases, the last at 35,885, before the end at 36,000.
        for (int f = 100; f < 35_900; f += 60)
        {
            r.Events.Add(new TapeEvent(f, TapeEventKind.Press));
            r.Events.Add(new TapeEvent(f + 25, TapeEventKind.Release));
        }
        // The events must stay in frame order. Indexes 0 to 3 hold frames 100, 125, 160 and 185
        // and index 4 holds 220, so the pause at 200 and the resume at 201 go in between.
        r.Events.Insert(4, new TapeEvent(200, TapeEventKind.PauseOn));
        r.Events.Insert(5, new TapeEvent(201, TapeEventKind.PauseOff));
        return r;
    }

    [Fact]
    public void A_recording_reads_back_as_it_was_written_and_a_ten_minute_run_is_small()
    {
        var r = Sample();
        var bytes = r.ToBytes();
        var back = RunRecording.FromBytes(bytes);
        Assert.Equal(
            (r.Seed, r.Pilot, r.Ship, r.Engine, r.MoveSpeed, r.UnitSize, r.ScoreBonus,
                r.StarBonus, r.Score, r.Stars, r.Frames, r.Cause, r.RecordedAtUtc, r.GameVersion,
                r.RulesVersion),
            (back.Seed, back.Pilot, back.Ship, back.Engine, back.MoveSpeed, back.UnitSize, back.ScoreBonus,
                back.StarBonus, back.Score, back.Stars, back.Frames, back.Cause, back.RecordedAtUtc, back.GameVersion,
                back.RulesVersion));
        Assert.Equal(r.Events, back.Events);
        // a press and a release every second for ten minutes
        Assert.True(bytes.Length < 4 * 1024, $"{bytes.Length} bytes");
        // An event counts from its own frame on: the first press lasts from 100 to 125, and at 201
        // the resume has already ended the pause.
        Assert.True(back.HeldAt(110) && !back.HeldAt(130) && back.PausedAt(200) && !back.PausedAt(201));
    }

    [Fact]
    public void A_daily_run_carries_its_day_and_only_that_days_seed()
    {
        var day = new DateOnly(2026, 12, 24);
        var r = Sample();
        r.Course = CourseKind.Daily;
        r.DailyDate = DailyCourse.DateCode(day);
        r.Seed = DailyCourse.SeedFor(day);
        Assert.Equal(20261224, RunRecording.FromBytes(r.ToBytes()).DailyDate);

        // One above the day's seed is enough: a daily recording may not name a course other than
        // its day's.
        r.Seed++;
        var e = Assert.Throws<RecordingFormatException>(() => RunRecording.FromBytes(r.ToBytes()));
        Assert.Contains("seed", e.Message);
    }

    /// <summary>
    /// Each function spoils the bytes of a good sample, and the last column is a piece of the
    /// message expected. The newer-format row raises byte 5, where the version stands, and must be
    /// reported as newer, not as damaged.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> BadFiles => new()
    {
        { "empty", _ => Array.Empty<byte>(), "not a Ringwing run recording" },
        { "another file", _ => "PNG...."u8.ToArray(), "not a Ringwing run recording" },
        { "cut after the magic", b => b[..7], "too soon" },
        { "cut in the middle", b => b[..(b.Length / 2)], "damaged or cut short" },
        { "one byte flipped", b => { var c = (byte[])b.Clone(); c[c.Length / 2] ^= 0x10; return c; }, "damaged" },
        { "bytes added", b => b.Concat(new byte[] { 1, 2, 3 }).ToArray(), "damaged" },
        {
            "newer format",
            b => { var c = (byte[])b.Clone(); c[5] = RunRecording.FORMAT_VERSION + 1; return c; },
            "newer Ringwing"
        },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_a_clear_message(string what, Func<byte[], byte[]> spoil, string message)
    {
        var bytes = spoil(Sample().ToBytes());
        var e = Assert.Throws<RecordingFormatException>(() => RunRecording.FromBytes(bytes));
        Assert.Contains(message, e.Message);
        // The same bytes go through the verifier, which must turn the exception into an outcome
        // and not let it escape.
        var v = RunVerifier.Verify(bytes);
        Assert.Equal(VerifyOutcome.BadFile, v.Outcome);
        Assert.False(string.IsNullOrEmpty(v.Message), what);
    }

    /// <summary>
    /// Each row clears the sample's events and puts in the shortest list that breaks one rule, so
    /// the message can only be about that rule.
    /// </summary>
    public static TheoryData<string, Action<RunRecording>, string> ImpossibleInput => new()
    {
        {
            "a release without a press",
            r => { r.Events.Clear(); r.Events.Add(new TapeEvent(5, TapeEventKind.Release)); },
            "release without a press"
        },
        {
            "two presses",
            r =>
            {
                r.Events.Clear();
                r.Events.Add(new TapeEvent(5, TapeEventKind.Press));
                r.Events.Add(new TapeEvent(9, TapeEventKind.Press));
            },
            "press while held"
        },
        {
            "input after the crash",
            r => { r.Events.Clear(); r.Events.Add(new TapeEvent(r.Frames + 1, TapeEventKind.Press)); },
            "after the end"
        },
        {
            "a resume without a pause",
            r => { r.Events.Clear(); r.Events.Add(new TapeEvent(3, TapeEventKind.PauseOff)); },
            "resume without a pause"
        },
    };

    [Theory]
    [MemberData(nameof(ImpossibleInput))]
    public void An_input_list_that_no_player_could_make_is_refused(
        string what, Action<RunRecording> spoil, string message)
    {
        // The bytes themselves are written normally here, so the refusal rests on the order of the
        // events and not on damage.
        var r = Sample();
        spoil(r);
        var e = Assert.Throws<RecordingFormatException>(() => RunRecording.FromBytes(r.ToBytes()));
        Assert.Contains(message, e.Message);
        Assert.NotNull(what);
    }

    public static TheoryData<string, Action<RunRecording>, string> OtherRules => new()
    {
        {
            "another rules version",
            r => { r.RulesVersion = RunRecording.RULES_VERSION + 1; r.GameVersion = "9.0.0"; },
            "other rules (Ringwing 9.0.0"
        },
        { "bonuses this game's items do not give", r => r.MoveSpeed += 50, "bonuses differ" },
        { "an item this game does not have", r => r.Ship = 39999, "does not have" },
    };

    [Theory]
    [MemberData(nameof(OtherRules))]
    public void A_recording_made_under_other_rules_is_refused(string what, Action<RunRecording> change, string message)
    {
        var r = Sample();
        // The sample's items and bonuses are made up. They are replaced by the default items and
        // the bonuses this game works out for them, so that the change under test is the only
        // difference.
        r.Pilot = PilotManager.DEFAULT_CODE; r.Ship = ShipManager.DEFAULT_CODE; r.Engine = EngineManager.DEFAULT_CODE;
        r.MoveSpeed = r.UnitSize = r.ScoreBonus = r.StarBonus = 0;
        using (new GameFixture())
        {
            // Update has to run before the four values are read, because it works them out from
            // the items selected in the profile of the game just booted.
            InfoManager.Update();
            r.MoveSpeed = InfoManager.MOVE_SPEED;
            r.UnitSize = InfoManager.UNIT_SIZE;
            r.ScoreBonus = InfoManager.SCORE_BONUS;
            r.StarBonus = InfoManager.STAR_BONUS;
        }
        // The change comes last because one row adds 50 to the real MoveSpeed, which the lines
        // above would overwrite.
        change(r);
        var v = RunVerifier.Verify(r.ToBytes());
        Assert.Equal(VerifyOutcome.BadFile, v.Outcome);
        Assert.Contains(message, v.Message);
        Assert.NotNull(what);
    }

    [Fact]
    public void The_checks_limits_are_held()
    {
        var bytes = Sample().ToBytes();
        // The first limit is in bytes, the second in frames. The sample breaks both here and must
        // be called larger, so size is reported ahead of length; the next call allows 100,000
        // bytes, and its 36,000 frames then exceed 1,000.
        Assert.Contains("larger", RunVerifier.Verify(bytes, new VerifyLimits(100, 1000)).Message);
        Assert.Contains("longer", RunVerifier.Verify(bytes, new VerifyLimits(100_000, 1000)).Message);
    }
}
