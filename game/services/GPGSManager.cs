using System.Collections;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// The game-services account: sign-in with a remembered auto-login choice, the cloud copy of the
/// player's records in one saved game, three leaderboards, seventeen achievements and the
/// services' own screens.
/// </summary>
public class GPGSManager : Singleton<GPGSManager>
{
    public const string AUTO_LOGIN_KEY = "GPGSAUTOLOGIN";

    public bool bProgress;
    public string szloadedData = "";
    public readonly string m_saveFileName = "game_save_data";

    public string leaderboard_high_score = "";
    public string leaderboard_total_score = "";
    public string leaderboard_game_play = "";
    public string leaderboard_daily = "";
    public string[] achievements = Array.Empty<string>();

    static IGameServicesProvider Services => PlatformServices.GameServices;

    protected override void OnInit()
    {
        var s = ServiceSettings.Current;
        leaderboard_high_score = s.leaderboardHighScore;
        leaderboard_total_score = s.leaderboardTotalScore;
        leaderboard_game_play = s.leaderboardGamePlay;
        leaderboard_daily = s.leaderboardDaily;
        achievements = (string[])s.achievements.Clone();
    }

    public void ExecuteInit() => InitiatePlayGames();

    /// <summary>Set once the services are set up; the auto-login watch waits for it.</summary>
    private bool bInitiated;

    public void InitiatePlayGames()
    {
        bInitiated = true;
        Services.Activate(savedGames: true, debugLog: true);
        // naming a league is the choice to join it: the first start there signs in (and so makes the account)
        if (GetGPGSAutoLogin() || Services is OnlineGameServices { FirstStart: true }) GPGSLogin();
    }

    /// <summary>Whether the local player is signed in, asked of the services each time.</summary>
    public bool isAuthenticated => Services.IsAuthenticated;

    /// <summary>The signed-in player's name.</summary>
    public string PlayerName => Services.PlayerName;

    public bool GetGPGSAutoLogin() => PlayerPrefs.GetInt(AUTO_LOGIN_KEY, 0) != 0;

    public void SetGPGSAutoLogin(bool _bAuto) => PlayerPrefs.SetInt(AUTO_LOGIN_KEY, _bAuto ? 1 : 0);

    /// <summary>
    /// The auto-login watch: a remembered choice without a signed-in player is dropped, so a failed
    /// automatic sign-in is not tried again at the next start (a sign-in that succeeds turns it back on).
    /// </summary>
    protected override void Update()
    {
        if (!bInitiated) return;
        if (GetGPGSAutoLogin() && !isAuthenticated)
        {
            SetGPGSAutoLogin(false);
            UserManager.Save();
        }
    }

    public void GPGSLogin() => GPGSLogin(null);

    /// <summary>The interactive sign-in; <paramref name="_result"/> hears how it went, after the uploads.</summary>
    public void GPGSLogin(Action<bool>? _result)
    {
        Services.Authenticate(success =>
        {
            if (success)
            {
                SetGPGSAutoLogin(true);
                UploadReaderboard();
                UploadAchievement();
            }
            _result?.Invoke(success);
        });
    }

    public void GPGSLogout()
    {
        if (!isAuthenticated) return;
        Services.SignOut();
        SetGPGSAutoLogin(false);
    }

    public void LoginAction(Action<bool>? _action)
    {
        Services.Authenticate(success =>
        {
            if (success) SetGPGSAutoLogin(true);
            _action?.Invoke(success);
        });
    }

    // ---- cloud save and load ---------------------------------------------------------------

    public void SaveToCloud()
    {
        bProgress = true;
        if (isAuthenticated) { SaveOpened(); return; }
        LoginAction(success =>
        {
            if (!success) { bProgress = false; return; }
            SaveOpened();
        });
    }

    /// <summary>
    /// Writes the bundle to the saved game. The bundle carries the new "last save" time, but the
    /// profile takes it, and the player is told the save worked, only once the commit went through;
    /// a failed open or commit says so and leaves the profile as it was.
    /// </summary>
    private void SaveOpened()
    {
        var profile = UserManager.SAVE_DATA;
        long before = profile.LastSaveTime;
        long stamp = DateTime.Now.Ticks;
        profile.LastSaveTime = stamp;
        szloadedData = SaveDataManager.SaveDataToCloudData();
        profile.LastSaveTime = before;
        Services.OpenWithAutomaticConflictResolution(m_saveFileName, ConflictResolutionStrategy.UseLongestPlaytime,
            (status, game) =>
        {
            if (status == SavedGameRequestStatus.Success && game != null)
            {
                var bytes = ExFunction.StringToBytes(szloadedData);
                Services.CommitUpdate(game, SavedGameMetadataUpdate.Empty, bytes, (commit, _) =>
                {
                    bProgress = false;
                    if (commit == SavedGameRequestStatus.Success)
                    {
                        UserManager.SAVE_DATA.LastSaveTime = stamp;
                        ShowMessage(TextId.CloudSaved);
                    }
                    else
                    {
                        Log.Warn($"the cloud save was not written ({commit})");
                        ShowMessage(TextId.CloudSaveFailed);
                    }
                });
            }
            else
            {
                bProgress = false;
                ShowMessage(TextId.CloudSaveFailed);
            }
        });
    }

    public void LoadFromCloud(Action<string>? afterLoadAction)
    {
        bProgress = true;
        if (isAuthenticated) { StartCoroutine(routineLoad(afterLoadAction)); return; }
        LoginAction(success =>
        {
            if (!success) { bProgress = false; return; }
            if (IsDestroyed) { bProgress = false; return; }
            StartCoroutine(routineLoad(afterLoadAction));
        });
    }

    private IEnumerator routineLoad(Action<string>? afterLoadAction)
    {
        bProgress = true;
        szloadedData = "";
        Services.OpenWithAutomaticConflictResolution(m_saveFileName, ConflictResolutionStrategy.UseLongestPlaytime,
            (status, game) =>
        {
            if (status == SavedGameRequestStatus.Success && game != null)
            {
                Services.ReadBinaryData(game, (readStatus, data) =>
                {
                    bool read = readStatus == SavedGameRequestStatus.Success;
                    if (read && data != null && data.Length > 0)
                        szloadedData = ExFunction.BytesToString(data);
                    bProgress = false;
                    // a saved game that cannot be read, or is not a readable bundle, changes nothing: that is a
                    // failed load; one that holds nothing (none was ever saved) is said to be missing
                    ShowMessage(!read ? TextId.CloudLoadFailed
                        : szloadedData.Length == 0 ? TextId.NoSavedGame
                        : SaveDataManager.CanRead(szloadedData) ? TextId.CloudLoaded : TextId.CloudLoadFailed);
                });
            }
            else
            {
                bProgress = false;
                ShowMessage(TextId.CloudLoadFailed);
            }
        });
        while (bProgress) yield return null;
        afterLoadAction?.Invoke(szloadedData);
    }

    public void ProcessCloudData(byte[]? cloudData)
    {
        if (cloudData != null) szloadedData = ExFunction.BytesToString(cloudData);
    }

    /// <summary>A message with an empty title and an OK button that closes it, under the UI root.</summary>
    private static void ShowMessage(int _textId) => PopupText.ShowMessage("", TextManager.GetText(_textId));

    public bool GetProgress() => bProgress;

    // ---- screens ----------------------------------------------------------------------------

    public void ShowReaderBoard() => ShowScreen(Services.ShowLeaderboardUI);

    public void ShowAchievementUI() => ShowScreen(Services.ShowAchievementsUI);

    private void ShowScreen(Action open)
    {
        bProgress = true;
        if (isAuthenticated)
        {
            bProgress = false;
            open();
            return;
        }
        LoginAction(success =>
        {
            bProgress = false;
            if (success) open();
        });
    }

    /// <summary>
    /// The connecting indicator under <paramref name="_parent"/>:
    /// at least half a second, then until the operation ends.
    /// </summary>
    public IEnumerator PopupConnectRoutine(Transform? _parent)
    {
        GameObject? indicator = null;
        var template = Resources.Load<Template>("Prefabs/Popup/PopupConnect");
        if (template != null) indicator = GameObject.Instantiate(template, _parent);
        yield return new WaitForSeconds(0.5f);
        while (bProgress) yield return null;
        if (indicator.Alive()) GameObject.Destroy(indicator);
    }

    // ---- uploads ------------------------------------------------------------------------------

    public void ReportScore(string _leaderboardid, int _nScore) =>
        Services.ReportScore(_nScore, _leaderboardid, _ => { });

    public void ReportAchievement(List<string> _listGPGSID)
    {
        foreach (var id in _listGPGSID) Services.ReportProgress(id, 100.0, null);
    }

    public void UploadReaderboard()
    {
        var d = UserManager.SAVE_DATA;
        ReportScore(leaderboard_high_score, d.HighScore);
        ReportScore(leaderboard_total_score, d.TotalScore);
        ReportScore(leaderboard_game_play, d.GamePlay);
        // the daily course: today's best daily run
        var daily = ReplayStore.ReadDaily(DailyCourse.DateCode(DailyCourse.Today));
        if (daily != null) ReportScore(leaderboard_daily, daily.Score);
    }

    public void UploadAchievement() => ReportAchievement(GetMetAchievements());

    /// <summary>The identifiers of the achievements whose condition holds now, in table order.</summary>
    public List<string> GetMetAchievements()
    {
        var d = UserManager.SAVE_DATA;
        int pilots = PilotManager.GetCollectCount(), ships = ShipManager.GetCollectCount(),
            engines = EngineManager.GetCollectCount();
        var met = new bool[]
        {
            d.TotalScore >= 1000, d.TotalScore >= 10000, d.TotalScore >= 100000, d.TotalScore >= 1000000,
            d.TotalStar >= 100, d.TotalStar >= 1000, d.TotalStar >= 5000, d.TotalStar >= 10000,
            pilots >= 5, pilots >= 10, pilots >= 20,
            ships >= 10, ships >= 20, ships >= 30,
            engines >= 5, engines >= 10, engines >= 15,
        };
        var list = new List<string>();
        for (int i = 0; i < met.Length && i < achievements.Length; i++) if (met[i]) list.Add(achievements[i]);
        return list;
    }
}
