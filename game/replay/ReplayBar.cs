/*
 * Mirrors the state of ReplayWatch and RunTape onto the bar's widgets once a frame and hands
 * button presses back to ReplayWatch. The button methods touch no widget: they change the shared
 * state, and a later Update shows it. The widget fields are filled by BuildLayout and may be null.
 */
using System.Globalization;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>The bar under a watched replay: hold / run on, 1× 2× 4×, skip to the crash, leave.</summary>
public partial class ReplayBar : Component
{
    public Button? buttonHold;
    public Button? buttonSpeed;
    public Button? buttonSkip;
    public Image? imgHoldIcon;
    public Text? textHold;
    public TextUpdater? textHoldUpdater;
    public Text? textSpeed;
    public RectTransform? rtProgress;

    /// <summary>
    /// Indexed by speed; 0 and 3 are blank because SetSpeed lets only 1, 2 and 4 through.
    /// </summary>
    private static readonly string[] s_SpeedTexts = { "", "1×", "2×", "", "4×" };
    /// <summary>
    /// Watch clears the hold before it makes the bar, so starting from true forces the first Update
    /// to write icon and label.
    /// </summary>
    private bool shownHold = true;
    /// <summary>
    /// No speed equals -1, so the first Update writes the text.
    /// </summary>
    private int shownSpeed = -1;

    protected override void Update()
    {
        // Runs first, so that a skip which has reached the crash is over before bSkipping is read
        // below.
        ReplayWatch.FrameDone();
        // over the game-over display, which comes later under the same root, so the bar stays in reach
        var parent = Transform.Parent;
        if (parent != null && parent.ChildCount > 0 && parent.GetChild(parent.ChildCount - 1) != Transform)
            Transform.SetAsLastSibling();
        bool hold = ReplayWatch.bHold;
        if (hold != shownHold)
        {
            shownHold = hold;
            if (imgHoldIcon != null) imgHoldIcon.Sprite = UiKit.Icon(hold ? "play" : "pause");
            int id = hold ? TextId.ReplayPlay : TextId.ReplayPause;
            if (textHoldUpdater != null) textHoldUpdater.nTextNumber = id;
            if (textHold != null) textHold.Value = TextManager.GetText(id);
        }
        if (ReplayWatch.nSpeed != shownSpeed && textSpeed != null)
        {
            shownSpeed = ReplayWatch.nSpeed;
            textSpeed.Value = s_SpeedTexts[Math.Clamp(shownSpeed, 1, 4)];
        }
        // The same end-of-run condition that SkipToCrash checks: EndFrame is negative until the
        // run has ended.
        if (buttonSkip != null) buttonSkip.Interactable = RunTape.EndFrame < 0 && !ReplayWatch.bSkipping;
        var rec = RunTape.Playback;
        if (rtProgress != null && rec != null)
        {
            // Frame 300 of 1200 gives 0.25, a fill 160 wide. A finished run or one of zero frames
            // shows a full bar.
            float t = rec.Frames > 0
                ? Math.Clamp((RunTape.EndFrame >= 0 ? rec.Frames : RunTape.Frame) / (float)rec.Frames, 0f, 1f) : 1f;
            rtProgress.SizeDelta = new System.Numerics.Vector2(640f * t, 6f);
        }
    }

    private static void Click() => SoundManager.Instance.PlaySE(SoundManager.SE.BUTTON, 1f);

    public void ButtonHold() { Click(); ReplayWatch.Hold(!ReplayWatch.bHold); }
    public void ButtonSpeed() { Click(); ReplayWatch.NextSpeed(); }
    public void ButtonSkip() { Click(); ReplayWatch.SkipToCrash(); }
    public void ButtonLeave() { Click(); ReplayWatch.Leave(); }

    /// <summary>A run's score and when it was flown, for lists: "12.23 21:05".</summary>
    public static string When(RunRecording _rec)
    {
        // Zero is the field's default, so a recording without a time gives an empty text.
        if (_rec.RecordedAtUtc <= 0) return "";
        var local = new DateTime(_rec.RecordedAtUtc, DateTimeKind.Utc).ToLocalTime();
        // The invariant culture keeps the digits and calendar independent of the system's
        // settings.
        return local.ToString("yyyy'.'MM'.'dd'  'HH':'mm", CultureInfo.InvariantCulture);
    }
}
