using System.Numerics;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// The run's tape: while the player flies, it notes what decides the run (seed, loadout, the frames
/// where the button went down and up and where the game was paused); while a recording plays
/// back, it hands the game the recorded input instead of the player's. The state machine calls it
/// at a few fixed points: when a run is prepared, once a frame during the run, when the crash is
/// seen, when the game-over begins and when the menu comes back.
/// </summary>
public static class RunTape
{
    /// <summary>The fixed step a run advances by in a frame that is not paused.</summary>
    public const float FRAME_TIME = HeadlessHost.DefaultFrameTime;

    /// <summary>Course of the next run the player starts (the title's "Daily" sets it).</summary>
    public static CourseKind eNextCourse = CourseKind.Normal;

    /// <summary>
    /// Raised with each run the player finished, and the path of its ship (a point every other play frame).
    /// </summary>
    public static event Action<RunRecording, IReadOnlyList<Vector2>>? RunFinished;

    private static RunRecording? s_Recording;
    private static RunRecording? s_Playback;
    private static bool s_Active;
    private static int s_Frame = -1;
    private static int s_EndFrame = -1;
    private static int s_Cursor;
    private static bool s_Held, s_Paused, s_Broken, s_NextPaused;
    private static int s_PlayFrames;
    // reused from run to run, so a run in play allocates nothing
    // room for ten minutes of play: every other frame's point, and many presses
    private static readonly List<Vector2> s_Track = new(10 * 60 * 60 / GhostTrack.EVERY);
    private static readonly List<TapeEvent> s_Events = new(4096);

    /// <summary>Counts the runs prepared in this process (playbacks too).</summary>
    public static int RunNumber { get; private set; }

    /// <summary>A recording is being played back (watching, or a headless check).</summary>
    public static bool IsPlayingBack => s_Playback != null;
    public static RunRecording? Playback => s_Playback;
    /// <summary>The recording being made of the player's run, while there is one.</summary>
    public static RunRecording? Recording => s_Recording;
    /// <summary>Frames of the current run so far (the frame being run is <c>Frame</c>), -1 before the first.</summary>
    public static int Frame => s_Frame;
    /// <summary>The frame in which the crash was seen, -1 while the run goes on.</summary>
    public static int EndFrame => s_EndFrame;
    /// <summary>Frames of the run in which game time moved.</summary>
    public static int PlayFrames => s_PlayFrames;
    /// <summary>The run's button: held or not in this frame (the pointer itself outside a run).</summary>
    public static bool Held => s_Active ? s_Held : Input.GetPointer();

    /// <summary>The ship the run flies: the recording's when playing back, else the player's.</summary>
    public static int ShipCode => s_Playback?.Ship ?? UserManager.SAVE_DATA.UseShip;

    /// <summary>Plays <paramref name="_rec"/> from the next run on, in place of the player's input.</summary>
    public static void StartPlayback(RunRecording _rec)
    {
        s_Playback = _rec;
        s_Recording = null;
        s_Active = false;
        // the run's first frame already runs on the recording's clock
        if (World.Current != null) Time.TimeScale = _rec.PausedAt(0) ? 0f : 1f;
    }

    /// <summary>Back to the player's own input.</summary>
    public static void StopPlayback()
    {
        if (s_Playback == null) return;
        s_Playback = null;
        s_Active = false;
        if (World.Current != null) Time.TimeScale = 1f;
    }

    /// <summary>The run is being prepared: it takes its seed and loadout and the course is reseeded.</summary>
    public static void BeginRun()
    {
        RunNumber++;
        s_Active = true;
        s_Frame = -1;
        s_EndFrame = -1;
        s_Cursor = 0;
        s_Held = s_Paused = s_Broken = false;
        s_NextPaused = false;
        s_PlayFrames = 0;
        s_Track.Clear();
        s_Events.Clear();
        if (s_Playback != null)
        {
            var p = s_Playback;
            InfoManager.MOVE_SPEED = p.MoveSpeed;
            InfoManager.UNIT_SIZE = p.UnitSize;
            InfoManager.SCORE_BONUS = p.ScoreBonus;
            InfoManager.STAR_BONUS = p.StarBonus;
            CourseRandom.SetSeed(p.Seed);
            return;
        }
        var course = eNextCourse;
        eNextCourse = CourseKind.Normal;
        var day = DailyCourse.Today;
        int seed = course == CourseKind.Daily ? DailyCourse.SeedFor(day) : Rand.NextInt();
        CourseRandom.SetSeed(seed);
        InfoManager.Update();
        var u = UserManager.SAVE_DATA;
        s_Recording = new RunRecording
        {
            RecordedAtUtc = DateTime.UtcNow.Ticks,
            Course = course,
            DailyDate = course == CourseKind.Daily ? DailyCourse.DateCode(day) : 0,
            Seed = seed,
            Pilot = u.UsePilot,
            Ship = u.UseShip,
            Engine = u.UseEngine,
            MoveSpeed = InfoManager.MOVE_SPEED,
            UnitSize = InfoManager.UNIT_SIZE,
            ScoreBonus = InfoManager.SCORE_BONUS,
            StarBonus = InfoManager.STAR_BONUS,
        };
    }

    /// <summary>
    /// The player's loadout changed as the run was prepared (a ship that could not fly was replaced).
    /// </summary>
    public static void RefreshLoadout()
    {
        var rec = s_Recording;
        if (rec == null) return;
        var u = UserManager.SAVE_DATA;
        rec.Pilot = u.UsePilot;
        rec.Ship = u.UseShip;
        rec.Engine = u.UseEngine;
        rec.MoveSpeed = InfoManager.MOVE_SPEED;
        rec.UnitSize = InfoManager.UNIT_SIZE;
        rec.ScoreBonus = InfoManager.SCORE_BONUS;
        rec.StarBonus = InfoManager.STAR_BONUS;
    }

    /// <summary>
    /// One frame of the run (before the state's own update): counts the frame, takes the button's
    /// state and notes changes of the button and of the pause.
    /// </summary>
    public static void Tick(Vector3 _vShipPosition)
    {
        if (!s_Active || s_EndFrame >= 0) return;
        s_Frame++;
        bool paused = Time.DeltaTime == 0f;
        if (!paused) s_PlayFrames++;
        if (s_Playback != null)
        {
            var events = s_Playback.Events;
            while (s_Cursor < events.Count && events[s_Cursor].Frame <= s_Frame)
            {
                var k = events[s_Cursor++].Kind;
                if (k == TapeEventKind.Press) s_Held = true;
                else if (k == TapeEventKind.Release) s_Held = false;
                else s_Paused = k == TapeEventKind.PauseOn;
            }
            // game time of the next frame follows the recording
            bool nextPaused = s_Paused;
            for (int i = s_Cursor; i < events.Count && events[i].Frame == s_Frame + 1; i++)
            {
                if (events[i].Kind == TapeEventKind.PauseOn) nextPaused = true;
                else if (events[i].Kind == TapeEventKind.PauseOff) nextPaused = false;
            }
            s_NextPaused = nextPaused;
            Time.TimeScale = nextPaused ? 0f : 1f;
            return;
        }
        if (!paused && Time.DeltaTime != FRAME_TIME && !s_Broken)
        {
            // a frame of another length flies differently from every replay: the run is not kept
            s_Broken = true;
            Log.Warn($"run frame {s_Frame} lasted {Time.DeltaTime} s instead " +
                $"of {FRAME_TIME} s; this run will not be recorded");
        }
        if (paused != s_Paused)
        {
            s_Paused = paused;
            s_Events.Add(new TapeEvent(s_Frame, paused ? TapeEventKind.PauseOn : TapeEventKind.PauseOff));
        }
        bool held = Input.GetPointer();
        if (held != s_Held)
        {
            s_Held = held;
            s_Events.Add(new TapeEvent(s_Frame, held ? TapeEventKind.Press : TapeEventKind.Release));
        }
        if (!paused && (s_PlayFrames - 1) % GhostTrack.EVERY == 0)
            s_Track.Add(new Vector2(_vShipPosition.X, _vShipPosition.Y));
    }

    /// <summary>A held replay runs on: game time of the next frame as the recording has it.</summary>
    public static void ResumeClock()
    {
        if (s_Playback != null) Time.TimeScale = s_Active && s_NextPaused ? 0f : 1f;
    }

    /// <summary>The crash has been seen in this frame: the run's last frame.</summary>
    public static void Crashed()
    {
        if (s_Active && s_EndFrame < 0) s_EndFrame = s_Frame;
    }

    /// <summary>The game-over has begun with this result: a player's run is complete and handed on.</summary>
    public static void EndRun(int _nScore, int _nStars, DeathCause _eCause)
    {
        if (!s_Active) return;
        s_Active = false;
        var rec = s_Recording;
        s_Recording = null;
        if (s_Playback != null || rec == null) return;
        if (s_Broken) return;
        rec.Frames = s_EndFrame >= 0 ? s_EndFrame : Math.Max(0, s_Frame);
        rec.Score = _nScore;
        rec.Stars = _nStars;
        rec.Cause = _eCause;
        rec.Events.AddRange(s_Events);
        try { RunFinished?.Invoke(rec, s_Track); }
        catch (Exception e) { Log.Error($"keeping the run's recording failed: {e.Message}"); }
    }

    /// <summary>The run was left without a crash (back to the menu): nothing is kept.</summary>
    public static void AbortRun()
    {
        s_Active = false;
        s_Recording = null;
    }

    internal static void ResetClassState()
    {
        s_Recording = null;
        s_Playback = null;
        s_Active = false;
        s_Frame = s_EndFrame = -1;
        s_Cursor = 0;
        s_Held = s_Paused = s_Broken = s_NextPaused = false;
        s_PlayFrames = 0;
        s_Track.Clear();
        s_Events.Clear();
        eNextCourse = CourseKind.Normal;
        RunFinished = null;
        RunNumber = 0;
    }
}
