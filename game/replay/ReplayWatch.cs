using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// Watching a recorded run on the playfield: the run flies from its recording while the replay bar
/// holds it, runs it at 1×, 2× or 4×, skips to the crash or leaves. Watching records nothing,
/// unlocks nothing and changes no figure of the profile; the back key leaves.
/// </summary>
public static class ReplayWatch
{
    public const string BAR_TEMPLATE = "Prefabs/Popup/ReplayBar";

    /// <summary>Frames run per drawn frame while skipping to the crash.</summary>
    public const int SKIP_STEPS = 40;

    /// <summary>The viewer holds the replay: the run stands still, the bar still answers.</summary>
    public static bool bHold;
    /// <summary>1, 2 or 4 frames of the run per drawn frame.</summary>
    public static int nSpeed = 1;
    public static bool bSkipping;

    private static ReplayBar? s_Bar;

    /// <summary>A replay is on the playfield (not a headless check).</summary>
    public static bool IsWatching { get; private set; }

    /// <summary>Starts watching from the menu: the next run is the recording's.</summary>
    public static bool Watch(RunRecording _rec)
    {
        var state = GameManager.GetGameState();
        if (state != GameState.Menu) return false;
        RunTape.StartPlayback(_rec);
        IsWatching = true;
        bHold = false;
        bSkipping = false;
        nSpeed = 1;
        ApplySteps();
        GameManager.ChangeState(GameState.GameReady);
        var template = Resources.Load<Template>(BAR_TEMPLATE);
        var root = UIManager.Instance?.Transform;
        if (template != null && root != null) s_Bar = GameObject.Instantiate(template, root).GetComponent<ReplayBar>();
        Trace.Write("replay", ("action", "watch"), ("score", _rec.Score), ("frames", _rec.Frames));
        return true;
    }

    /// <summary>Leaves the replay for the menu (the bar's leave button and the back key).</summary>
    public static void Leave()
    {
        if (!IsWatching) return;
        WallManager.Instance?.HideUI();
        bHold = false;
        GameManager.ChangeState(GameState.Menu);
    }

    /// <summary>Holds (true) or runs on (false).</summary>
    public static void Hold(bool _bOn)
    {
        if (!IsWatching || bHold == _bOn) return;
        bHold = _bOn;
        if (_bOn) Time.TimeScale = 0f;
        else RunTape.ResumeClock();
        ApplySteps();
    }

    public static void SetSpeed(int _nSpeed)
    {
        nSpeed = _nSpeed is 2 or 4 ? _nSpeed : 1;
        ApplySteps();
    }

    /// <summary>The next speed of the bar's speed button: 1×, 2×, 4×, 1× …</summary>
    public static void NextSpeed() => SetSpeed(nSpeed >= 4 ? 1 : nSpeed * 2);

    /// <summary>Runs on fast until the crash.</summary>
    public static void SkipToCrash()
    {
        if (!IsWatching || RunTape.EndFrame >= 0) return;
        if (bHold) Hold(false);
        bSkipping = true;
        ApplySteps();
    }

    /// <summary>Called every frame by the bar: the skip ends at the crash.</summary>
    internal static void FrameDone()
    {
        var state = GameManager.GetGameState();
        bool inRun = state == GameState.GamePlay || state == GameState.GameStart || state == GameState.GameReady;
        if (bSkipping && (RunTape.EndFrame >= 0 || !inRun))
        {
            bSkipping = false;
            ApplySteps();
        }
    }

    private static void ApplySteps()
    {
        var w = World.Current;
        if (w == null) return;
        w.StepsPerFrame = !IsWatching || bHold ? 1 : bSkipping ? SKIP_STEPS : nSpeed;
    }

    /// <summary>The menu is back: the replay is over.</summary>
    public static void Finish()
    {
        if (!IsWatching && !RunTape.IsPlayingBack) return;
        IsWatching = false;
        bHold = false;
        bSkipping = false;
        nSpeed = 1;
        RunTape.StopPlayback();
        ApplySteps();
        if (s_Bar.Alive()) GameObject.Destroy(s_Bar!.GameObject);
        s_Bar = null;
        Trace.Write("replay", ("action", "leave"));
    }

    /// <summary>A recording to open once the menu is up (--replay FILE).</summary>
    public static string? sPendingFile;

    /// <summary>The menu is up: a recording asked for on the command line plays now, or says why it cannot.</summary>
    public static void MenuReached()
    {
        var path = sPendingFile;
        if (path == null) return;
        sPendingFile = null;
        var rec = ReplayStore.Read(path, out var error);
        if (rec != null && Watch(rec)) return;
        Log.Warn($"the recording {path} cannot be played: {error}");
        ShowUnusable(error ?? "");
    }

    /// <summary>"This recording cannot be played." and the reason, in a message box.</summary>
    public static void ShowUnusable(string _reason)
    {
        var template = Resources.Load<Template>("Prefabs/Popup/PopupText");
        var root = UIManager.Instance?.Transform;
        if (template == null || root == null) return;
        var popup = GameObject.Instantiate(template, root).GetComponent<PopupText>();
        popup?.Set(TextManager.GetText(TextId.RecordingUnusable), _reason, () =>
        {
            SoundManager.Instance.PlaySE(SoundManager.SE.BUTTON, 1f);
            if (popup.Alive()) GameObject.Destroy(popup!.GameObject);
        });
    }

    internal static void ResetClassState()
    {
        sPendingFile = null;
        IsWatching = false;
        bHold = false;
        bSkipping = false;
        nSpeed = 1;
        s_Bar = null;
    }
}
