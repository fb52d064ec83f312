using System.Globalization;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// The bonus panel: movement speed, ship size, score bonus and star bonus, each a group with a
/// "Value" text. A faster or bigger ship is a handicap (red); more score or stars an advantage.
/// </summary>
public class UpdaterInfo : Component
{
    public GameObject? InfoMoveSpeed;
    public GameObject? InfoShipSize;
    public GameObject? InfoScoreBonus;
    public GameObject? InfoStarBonus;
    /// <summary>Show a group even when its value is 0.</summary>
    public bool bShowZero;
    /// <summary>Show the star bonus in its boosted form (twice plus 100).</summary>
    public bool bBoostStarBonus;
    /// <summary>Said in place of the groups when none of them is shown (an item that changes nothing).</summary>
    public GameObject? objNoBonus;

    public void SetInfo(int MOVE_SPEED, int UNIT_SIZE, int SCORE_BONUS, int STAR_BONUS)
    {
        int star = bBoostStarBonus ? STAR_BONUS * 2 + 100 : STAR_BONUS;
        var ci = CultureInfo.InvariantCulture;

        if (Group(InfoMoveSpeed, MOVE_SPEED) is { } speed)
        {
            if (MOVE_SPEED >= 1) Write(speed, "+" + MOVE_SPEED.ToString(ci) + "%", GlobalStatic.COLOR_DEBUFF);
            else Write(speed, MOVE_SPEED.ToString(ci) + "%", GlobalStatic.COLOR_BUFF);
        }
        if (Group(InfoShipSize, UNIT_SIZE) is { } size)
            Write(size, (UNIT_SIZE / 10f).ToString("0.0", ci),
                UNIT_SIZE > 10 ? GlobalStatic.COLOR_DEBUFF : GlobalStatic.COLOR_BUFF);
        if (Group(InfoScoreBonus, SCORE_BONUS) is { } score) WriteBonus(score, SCORE_BONUS);
        if (Group(InfoStarBonus, star) is { } stars) WriteBonus(stars, star);
        Arrange();
    }

    /// <summary>
    /// Packs the shown groups into the panel in reading order, two a row, so a hidden bonus
    /// leaves no hole: one or two groups share a middle row, an odd last group sits centred.
    /// </summary>
    private void Arrange()
    {
        int n = 0;
        for (int k = 0; k < 4; k++) if (Slot(k) is { ActiveSelf: true }) n++;
        UiKit.Show(objNoBonus, n == 0);
        int rows = (n + 1) / 2, i = 0;
        for (int k = 0; k < 4; k++)
        {
            var g = Slot(k);
            if (g is not { ActiveSelf: true }) continue;
            if (g.GetComponent<RectTransform>() is { } rt)
            {
                bool alone = i == n - 1 && n % 2 == 1;
                float x = alone ? 0.5f : (i % 2 == 0 ? 0.25f : 0.75f);
                float y = rows == 1 ? 0.5f : (i < 2 ? 0.75f : 0.25f);
                rt.AnchorMin = rt.AnchorMax = new System.Numerics.Vector2(x, y);
            }
            i++;
        }
    }

    private GameObject? Slot(int k) =>
        k switch { 0 => InfoMoveSpeed, 1 => InfoShipSize, 2 => InfoScoreBonus, _ => InfoStarBonus };

    private GameObject? Group(GameObject? g, int value)
    {
        if (g == null) return null;
        bool show = value != 0 || bShowZero;
        g.SetActive(show);
        return show ? g : null;
    }

    private static void WriteBonus(GameObject g, int v)
    {
        var ci = CultureInfo.InvariantCulture;
        if (v < 0) Write(g, v.ToString(ci) + "%", GlobalStatic.COLOR_DEBUFF);
        else if (v == 0) Write(g, "0%", GlobalStatic.COLOR_BUFF);
        else Write(g, "+" + v.ToString(ci) + "%", GlobalStatic.COLOR_BUFF);
    }

    /// <summary>
    /// Builds a bonus panel: four cells in two rows (speed and size above, score and star bonus
    /// below), each with a caption from the text table and a "Value" text.
    /// </summary>
    public static UpdaterInfo Build(Transform parent, System.Numerics.Vector2 anchor, System.Numerics.Vector2 pos,
        System.Numerics.Vector2 size,
        bool showZero = false, bool boostStarBonus = false)
    {
        var root = UiKit.Rect("UpdaterInfo", parent, anchor, pos, size);
        var info = root.AddComponent<UpdaterInfo>();
        info.bShowZero = showZero;
        info.bBoostStarBonus = boostStarBonus;
        var cell = new System.Numerics.Vector2(size.X / 2f - 8, size.Y / 2f - 6);
        GameObject Cell(string name, int caption, float col, float row)
        {
            var g = UiKit.Rect(name, root.Transform, new System.Numerics.Vector2(col, row), default, cell);
            UiKit.Label("Caption", g.Transform, caption, new System.Numerics.Vector2(0.5f, 1f),
                new System.Numerics.Vector2(0, -cell.Y * 0.22f),
                new System.Numerics.Vector2(cell.X, cell.Y * 0.44f), 22, UiPalette.TextSecondary);
            UiKit.Label("Value", g.Transform, 0, new System.Numerics.Vector2(0.5f, 0f),
                new System.Numerics.Vector2(0, cell.Y * 0.3f),
                new System.Numerics.Vector2(cell.X, cell.Y * 0.6f), 36);
            return g;
        }
        info.InfoMoveSpeed = Cell("InfoMoveSpeed", TextId.Speed, 0.25f, 0.75f);
        info.InfoShipSize = Cell("InfoShipSize", TextId.Size, 0.75f, 0.75f);
        info.InfoScoreBonus = Cell("InfoScoreBonus", TextId.ScoreBonus, 0.25f, 0.25f);
        info.InfoStarBonus = Cell("InfoStarBonus", TextId.StarBonus, 0.75f, 0.25f);
        info.objNoBonus =
            UiKit.Label("NoBonus", root.Transform, TextId.NoBonus, new System.Numerics.Vector2(0.5f, 0.5f), default,
            new System.Numerics.Vector2(size.X, 50), 30, UiPalette.TextSecondary).GameObject;
        info.objNoBonus.SetActive(false);
        return info;
    }

    private static void Write(GameObject g, string text, Color color)
    {
        var t = g.Transform.Find("Value")?.GameObject.GetComponent<Text>();
        if (t == null) return;
        t.Value = text;
        t.Color = color;
    }
}
