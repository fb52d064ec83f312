/*
 * Shows the stored runs in a fixed set of rows, one page at a time. Awake reads the list once, the
 * arrow buttons change nPage, and Show then redraws every row from it. A row and the page together
 * give the index into the list, both when drawing and when a watch button is pressed.
 */
using System.Globalization;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>The last runs kept, newest first, a page at a time; a run's watch button plays it.</summary>
public partial class PopupReplays : Popup
{
    /// <summary>
    /// Sets both how many rows the layout builds and how runs are split into pages, so the two stay
    /// in step.
    /// </summary>
    public const int PER_PAGE = 8;

    public readonly record struct Row(GameObject Root, Text When, Text Kind, Text Score, Button Watch);

    public Row[] rows = Array.Empty<Row>();
    public Text? textEmpty;
    public Text? textPage;
    public GameObject? objPrev;
    public GameObject? objNext;
    public int nPage;

    /// <summary>
    /// Read once when the popup opens, so a row keeps pointing at the same run while the popup is
    /// up.
    /// </summary>
    private List<RunRecording> runs = new();

    protected override void Awake()
    {
        base.Awake();
        runs = ReplayStore.ReadLast();
        // Must be matched by the removal in OnDestroy, or the back key would keep calling a popup
        // that is gone.
        AndroidKeyMgr.Instance.AddBackKeyEvent(ButtonClose);
        Show();
    }

    protected override void OnDestroy() => AndroidKeyMgr.Instance.RemoveBackKeyEvent(ButtonClose);

    /// <summary>
    /// Rounds up: 8 runs give 1 page, 9 give 2. An empty list still counts as 1, so the label reads
    /// "1 / 1".
    /// </summary>
    public int Pages => Math.Max(1, (runs.Count + PER_PAGE - 1) / PER_PAGE);
    public IReadOnlyList<RunRecording> Runs => runs;

    private void Show()
    {
        var inv = CultureInfo.InvariantCulture;
        for (int i = 0; i < rows.Length; i++)
        {
            // Row 2 on the second page (nPage 1) is run 10, counted from 0.
            int k = nPage * PER_PAGE + i;
            bool on = k < runs.Count;
            rows[i].Root.SetActive(on);
            if (!on) continue;
            var r = runs[k];
            rows[i].When.Value = ReplayBar.When(r);
            // a daily run says so under its date; the date of another sits in the middle of its row
            rows[i].Kind.Value = r.IsDaily ? TextManager.GetText(TextId.Daily) : "";
            // Set in both cases because rows are reused: a date raised by 12 for a daily run must
            // drop back for another.
            rows[i].When.RectTransform.AnchoredPosition =
                new System.Numerics.Vector2(rows[i].When.RectTransform.AnchoredPosition.X, r.IsDaily ? 12 : 0);
            rows[i].Score.Value = r.Score.ToString(inv);
        }
        if (textEmpty != null) textEmpty.GameObject.SetActive(runs.Count == 0);
        if (textPage != null) textPage.Value = (nPage + 1).ToString(inv) + " / " + Pages.ToString(inv);
        UiKit.Show(objPrev, nPage > 0);
        UiKit.Show(objNext, nPage < Pages - 1);
    }

    public void ButtonPrev()
    {
        if (nPage > 0) { nPage--; SoundManager.Instance.PlaySE(SoundManager.SE.SCROLL, 1f); Show(); }
    }

    public void ButtonNext()
    {
        if (nPage < Pages - 1) { nPage++; SoundManager.Instance.PlaySE(SoundManager.SE.SCROLL, 1f); Show(); }
    }

    /// <summary>Watches row <paramref name="_nRow"/> of this page: every popup closes, the replay starts.</summary>
    public void ButtonWatch(int _nRow)
    {
        // Checked again because the row number comes from the caller and may lie past the last run
        // on a partly filled page.
        int k = nPage * PER_PAGE + _nRow;
        if (k < 0 || k >= runs.Count) return;
        SoundManager.Instance.PlaySE(SoundManager.SE.BUTTON, 1f);
        PopupRecord.WatchFromMenu(runs[k]);
    }
}
