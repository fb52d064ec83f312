/*
 * Checks the records popup in two ways: its play-time formatter alone, with plain tick counts, and
 * the whole popup opened from the menu over a prepared profile. The profile is filled in before
 * ButtonRecord, and the texts are read without stepping a frame, so they must be set while the
 * popup opens.
 */
using Ringwing.Engine;

namespace Ringwing.Tests.Collections;

public class RecordTests
{
    /// <summary>
    /// Constants, because attribute arguments such as those of InlineData must be known at compile
    /// time.
    /// </summary>
    const long Second = TimeSpan.TicksPerSecond;
    const long Minute = TimeSpan.TicksPerMinute;
    const long Hour = TimeSpan.TicksPerHour;
    const long Day = TimeSpan.TicksPerDay;

    /// <summary>
    /// Days appear only from one full day on and are not padded, while the other parts have two
    /// digits. Fractions are cut off, so one tick short of a day reads 23h 59m 59s, and a negative
    /// time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0L, "00h 00m 00s")]
    [InlineData(Day + 2 * Hour + 3 * Minute + 4 * Second, "1d 02h 03m 04s")]
    [InlineData(125 * Day + 5 * Second, "125d 00h 00m 05s")]
    [InlineData(23 * Hour + 59 * Minute + 59 * Second, "23h 59m 59s")]
    [InlineData(Day, "1d 00h 00m 00s")]
    [InlineData(Day + 18 * Hour, "1d 18h 00m 00s")]
    [InlineData(Day - 1, "23h 59m 59s")]
    [InlineData(-5 * Second, "00h 00m 00s")]
    public void Play_time_reads_as_days_hours_minutes_and_seconds(long ticks, string expected) =>
        Assert.Equal(expected, PopupRecord.FormatPlayTime(ticks));

    [Theory]
    [InlineData(10, "1d 02h 03m 04s")]
    [InlineData(23, "1일 02시간 03분 04초")]
    public void The_records_play_time_reads_in_the_players_language(int language, string expected)
    {
        using var w = new CollectionWorld();
        // The language is set in the profile and its texts are loaded before the popup builds its
        // string.
        UserManager.SAVE_DATA.LanguageType = language;
        TextManager.Load(language);
        UserManager.SAVE_DATA.PlayTime = Day + 2 * Hour + 3 * Minute + 4 * Second;
        w.Ui.ButtonRecord();
        Assert.Equal(expected, w.Single<PopupRecord>().textPlayTime!.Value);
    }

    [Fact]
    public void The_records_popup_shows_the_profile_and_the_collection_counts()
    {
        using var w = new CollectionWorld();
        var p = UserManager.SAVE_DATA;
        p.HighScore = 1234567;
        p.TotalScore = 22222;
        p.GamePlay = 31;
        p.TotalStar = 4096;
        p.PlayTime = Day + 2 * Hour + 3 * Minute + 4 * Second;
        // With the starting ship these two make 3; the new mark on the second makes no difference
        // to the count.
        ShipManager.AddHaveItem(30004, false);
        ShipManager.AddHaveItem(30005, true);

        w.Ui.ButtonRecord();
        var r = w.Single<PopupRecord>();
        Assert.Equal("1234567", r.textHighScore!.Value);
        Assert.Equal("22222", r.textTotalScore!.Value);
        Assert.Equal("31", r.textGamePlay!.Value);
        Assert.Equal("4096", r.textTotalStars!.Value);
        Assert.Equal("1d 02h 03m 04s", r.textPlayTime!.Value);
        Assert.Equal("1/" + PilotManager.GetCount(), r.textPilot!.Value);
        Assert.Equal("3/" + ShipManager.GetCount(), r.textShip!.Value);
        Assert.Equal("1/" + EngineManager.GetCount(), r.textEngine!.Value);

        w.Host.Key(Keys.Back);
        Assert.True(w.Host.RunUntil(() => !r.Alive(), 120));
        Assert.True(w.Ui.objUITitleTop!.GameObject.ActiveSelf);
    }
}
