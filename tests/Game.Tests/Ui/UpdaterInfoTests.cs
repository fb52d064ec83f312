/*
 * Checks the panel of four bonus readouts that UpdaterInfo builds: what each one says, in which
 * colour, and where the visible ones stand. Both tests open a fresh GameFixture, build the panel
 * under its UiRoot, call SetInfo once and then read the resulting objects back. The first looks at
 * a single group per case, the second at the layout of all four together.
 */
using Ringwing.Engine;

namespace Ringwing.Tests.Ui;

public class UpdaterInfoTests
{
    static (bool shown, string text, Color color) Read(GameObject g)
    {
        var t = g.Transform.Find("Value")!.GameObject.GetComponent<Ringwing.Engine.Text>()!;
        return (g.ActiveSelf, t.Value, t.Color);
    }

    static readonly Color Buff = GlobalStatic.COLOR_BUFF, Debuff = GlobalStatic.COLOR_DEBUFF;

    public static IEnumerable<object[]> Cases()
    {
        // group, speed, size, score, star, showZero, boost, expected text ("" = hidden), red?
        yield return new object[] { "size", 0, 12, 0, 0, false, false, "1.2", true };
        // Size is given in tenths and written with one decimal: 12 reads 1.2 and 10 reads 1.0.
        // Above 10 it is a drawback and red. A neutral 10 is still shown; only 0 counts as nothing
        // to show.
        yield return new object[] { "size", 0, 10, 0, 0, false, false, "1.0", false };
        yield return new object[] { "size", 0, 0, 0, 0, false, false, "", false };
        yield return new object[] { "size", 0, 0, 0, 0, true, false, "0.0", false };
        // For speed the colours run against the sign: a plus is red and a minus is not, the
        // reverse of score and star.
        yield return new object[] { "speed", 1, 10, 0, 0, false, false, "+1%", true };
        yield return new object[] { "speed", -5, 10, 0, 0, false, false, "-5%", false };
        yield return new object[] { "speed", 0, 10, 0, 0, true, false, "0%", false };
        yield return new object[] { "score", 0, 10, -3, 0, false, false, "-3%", true };
        yield return new object[] { "score", 0, 10, 0, 0, true, false, "0%", false };
        yield return new object[] { "score", 0, 10, 15, 0, false, false, "+15%", false };
        // With boost the expected star figure is 100 + 2 × star: 0 gives +100%, -60 gives -20%,
        // and -50 gives exactly 0, which is hidden because showZero is off.
        yield return new object[] { "star", 0, 10, 0, 0, false, true, "+100%", false };
        yield return new object[] { "star", 0, 10, 0, -60, false, true, "-20%", true };
        yield return new object[] { "star", 0, 10, 0, -50, false, true, "", false };
        yield return new object[] { "star", 0, 10, 0, 7, false, false, "+7%", false };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Writes_each_bonus_in_its_colour_and_hides_zero_unless_asked(
        string group, int speed, int size, int score, int star, bool showZero, bool boost, string expected, bool red)
    {
        using var w = new GameFixture(PopupWorld.Setup);
        var info = UpdaterInfo.Build(w.UiRoot, new(0.5f, 0.5f), default, new(480, 180), showZero, boost);
        info.SetInfo(speed, size, score, star);
        var g = group switch
        {
            "speed" => info.InfoMoveSpeed,
            "size" => info.InfoShipSize,
            "score" => info.InfoScoreBonus,
            _ => info.InfoStarBonus,
        };
        var (shown, text, color) = Read(g!);
        Assert.Equal(expected != "", shown);
        if (!shown) return;
        Assert.Equal(expected, text);
        Assert.Equal(red ? Debuff : Buff, color);
    }

    /// <summary>
    /// One group is centred, two share a row, a third goes centred below, and four fill a two by
    /// two grid. In the first case size is hidden, so score takes the second place.
    /// </summary>
    [Theory]
    // speed, size, score, star -> anchors of the shown groups in reading order
    [InlineData(3, 0, 6, 0, "0.25,0.5 0.75,0.5")]
    [InlineData(8, 8, 8, 0, "0.25,0.75 0.75,0.75 0.5,0.25")]
    [InlineData(0, 0, 0, 8, "0.5,0.5")]
    [InlineData(1, 12, 2, 2, "0.25,0.75 0.75,0.75 0.25,0.25 0.75,0.25")]
    [InlineData(0, 0, 0, 0, "")]
    public void Shown_groups_close_up_so_a_hidden_one_leaves_no_hole(
        int speed, int size, int score, int star, string expected)
    {
        using var w = new GameFixture(PopupWorld.Setup);
        var info = UpdaterInfo.Build(w.UiRoot, new(0.5f, 0.5f), default, new(480, 180));
        info.SetInfo(speed, size, score, star);
        // The array order is the reading order the expected strings rely on.
        var shown = new[] { info.InfoMoveSpeed, info.InfoShipSize, info.InfoScoreBonus, info.InfoStarBonus }
            .Where(g => g!.ActiveSelf)
            .Select(g => g!.GetComponent<RectTransform>()!.AnchorMin)
            .Select(a => FormattableString.Invariant($"{a.X},{a.Y}"));
        Assert.Equal(expected, string.Join(" ", shown));
        // an item that changes nothing says so instead of leaving the panel blank
        Assert.Equal(expected == "", info.objNoBonus!.ActiveSelf);
    }
}
