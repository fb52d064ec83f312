/*
 * Checks the daily course: its seed depends only on the date, its date code is read strictly, and
 * a run started from the title is recorded as daily, stored under its date and can be verified.
 */
namespace Ringwing.Tests.Replay;

public class DailyCourseTests
{
    [Fact]
    public void The_daily_seed_comes_from_the_date_alone_and_differs_from_day_to_day()
    {
        // fixed values: the same on every machine and in every process, now and in later versions
        Assert.Equal(DailyCourse.SeedFor(new DateOnly(2026, 12, 24)), DailyCourse.SeedFor(new DateOnly(2026, 12, 24)));
        // Pins the formula itself: a change to it would give the same date another course.
        Assert.Equal(2052492536, DailyCourse.SeedFor(new DateOnly(2026, 12, 24)));
        var seeds = new HashSet<int>();
        // Covers 730 days; Add returns false on the first repeated seed.
        for (var d = new DateOnly(2026, 1, 1); d < new DateOnly(2028, 1, 1); d = d.AddDays(1))
            Assert.True(seeds.Add(DailyCourse.SeedFor(d)), d.ToString());
    }

    /// <summary>
    /// The code is year, month and day in digits. 29 February passes in 2024 but not in 2023, and
    /// 1999 is refused although the day exists.
    /// </summary>
    [Theory]
    [InlineData(20261224, true)]
    [InlineData(20240229, true)]
    [InlineData(20230229, false)]
    [InlineData(20261301, false)]
    [InlineData(19991231, false)]
    [InlineData(0, false)]
    public void A_date_code_is_read_only_when_it_is_a_day(int code, bool ok)
    {
        Assert.Equal(ok, DailyCourse.TryParseDate(code, out var d));
        if (ok) Assert.Equal(code, DailyCourse.DateCode(d));
    }

    [Fact]
    public void The_titles_daily_button_flies_todays_course_and_keeps_its_own_best()
    {
        var today = DailyCourse.Today;
        RunRecording daily, next;
        using (var g = new RecordedRuns(8))
        {
            g.Game.ToMenu();
            // Stops the automatic player, whose tap would start a normal run before the button is
            // pressed.
            g.Host.InputProvider = null;
            UIManager.Instance!.ButtonDaily();
            Assert.True(g.Host.RunUntil(() => GameManager.GetGameState() == GameState.GamePlay, 300));
            Assert.Equal(DailyCourse.SeedFor(today), CourseRandom.Seed);
            g.Host.InputProvider = () => g.Auto.Next(g.Host.World);
            g.FlyRuns(1);
            daily = g.Runs[^1];
            Assert.True(daily.IsDaily);
            Assert.Equal(DailyCourse.DateCode(today), daily.DailyDate);
            Assert.Equal(daily.Score, ReplayStore.ReadDaily(daily.DailyDate)!.Score);

            // the next run from a tap is a normal one again, on another course
            g.FlyRuns(1);
            next = g.Runs[^1];
        }
        Assert.False(next.IsDaily);
        Assert.NotEqual(daily.Seed, next.Seed);
        // Runs after the game is disposed, from the recorded bytes alone.
        var v = RunVerifier.Verify(daily.ToBytes());
        Assert.True(v.Match, v.Message);
    }
}
