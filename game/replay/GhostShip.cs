using System.Globalization;
using System.Numerics;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// The ghost of the best run: during a run its ship flies the path the best run flew, frame for
/// play frame, see-through and without a trigger, so it never touches anything; where it crashed
/// it stays with its score. On a daily course the ghost is that day's best daily run. The setting
/// PREF_GHOST turns it off; replays have none.
/// </summary>
public partial class GhostShip : Component
{
    public static readonly Color GHOST_COLOR = new(0.75f, 0.9f, 1f, 0.45f);

    public Image? imgShip;
    public Text? textScore;

    private int loadedRun = -1;
    // the path being flown: its first trackCount points, or none
    private bool hasTrack;
    private int trackFrames;
    private bool visible;
    // the ghost read last: read again only when its file has changed
    private string cachedPath = "";
    private long cachedStamp;
    private RunRecording? cachedRec;
    private int cachedCount = -1;
    // the points, kept from one ghost to the next: a new best's path is read into it, and it
    // grows (with room to spare for longer runs) only when a path does not fit
    private Vector2[] points = new Vector2[POINTS_AHEAD];
    // about nine minutes of play
    private const int POINTS_AHEAD = 16384;

    /// <summary>
    /// The kept points of the path being flown (see
    /// <see cref="GhostTrack"/>), or null when there is no ghost in this run.
    /// </summary>
    public ReadOnlyMemory<Vector2>? Track => hasTrack ? points.AsMemory(0, cachedCount) : null;

    protected override void Awake() => Hide();

    // after the state machine has counted this frame of the run
    protected override void LateUpdate()
    {
        var state = GameManager.GetGameState();
        if (state is not (GameState.GameReady or GameState.GameStart or GameState.GamePlay) || RunTape.IsPlayingBack)
        {
            if (visible) Hide();
            return;
        }
        if (loadedRun != RunTape.RunNumber) Load();
        if (!hasTrack || cachedCount == 0 || state != GameState.GamePlay) { if (visible) Hide(); return; }

        var track = points.AsSpan(0, cachedCount);
        int i = Math.Clamp(RunTape.PlayFrames - 1, 0, trackFrames - 1);
        var p = GhostTrack.At(track, i);
        Transform.LocalPosition = new Vector3(p.X, p.Y, 0);
        if (i > 0 && imgShip != null)
        {
            var d = p - GhostTrack.At(track, i - 1);
            if (d.LengthSquared() > 1e-6f) imgShip.Transform.LocalRotation = ExFunction.Vector2ToDegree(d) - 90f;
        }
        if (!visible) { visible = true; imgShip?.GameObject.SetActive(true); }
        bool crashed = i >= trackFrames - 1;
        if (textScore != null && textScore.GameObject.ActiveSelf != crashed) textScore.GameObject.SetActive(crashed);
    }

    /// <summary>
    /// A ghost's recording and path, from the files or from the last reading when they have not changed.
    /// </summary>
    private bool Read(string path, out RunRecording? rec)
    {
        rec = null;
        long stamp;
        try
        {
            stamp = ReplayStore.StampOf(path);
            if (stamp == 0) return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        if (path != cachedPath || stamp != cachedStamp)
        {
            cachedPath = path;
            cachedStamp = stamp;
            cachedRec = ReplayStore.ReadKept(path, out _);
            cachedCount = cachedRec != null ? ReplayStore.ReadTrack(path, ref points, POINTS_AHEAD) : -1;
        }
        rec = cachedRec;
        return rec != null && cachedCount >= 0;
    }

    private void Hide()
    {
        visible = false;
        imgShip?.GameObject.SetActive(false);
        textScore?.GameObject.SetActive(false);
    }

    /// <summary>The ghost of this run: the day's best daily run on the daily course, else the best run.</summary>
    private void Load()
    {
        loadedRun = RunTape.RunNumber;
        hasTrack = false;
        if (PlayerPrefs.GetInt(GlobalStatic.PREF_GHOST, 1) == 0) return;
        var mine = RunTape.Recording;
        string path = mine != null && mine.IsDaily ? ReplayStore.DailyPath(mine.DailyDate) : ReplayStore.BestPath;
        if (!Read(path, out var rec) || rec == null) return;
        hasTrack = true;
        trackFrames = GhostTrack.Frames(cachedCount);
        if (imgShip != null)
        {
            imgShip.Sprite =
                Resources.Load<Sprite>(ShipManager.PICTURE_PATH + rec.Ship.ToString(CultureInfo.InvariantCulture));
            float scale = rec.UnitSize > 0 ? Math.Clamp(rec.UnitSize / 10f, 0.5f, 2f) : 1f;
            imgShip.Transform.LocalScale = new Vector3(scale, scale, 1);
        }
        if (textScore != null) textScore.Value = rec.Score.ToString(CultureInfo.InvariantCulture);
    }
}
