using Ringwing.Engine;

namespace Ringwing;

/// <summary>The game-services account: sign-in, saved games, leaderboards, achievements.</summary>
public class GPGSManager : Singleton<GPGSManager>
{
    public bool isAuthenticated;
    public void InitiatePlayGames() { }
    public void UploadReaderboard() { }
    public void UploadAchievement() { }
    public void GPGSLogin() { }
    public void ShowReaderBoard() { }
    public void ShowAchievementUI() { }
    public void GPGSLogout() { }
    public void SaveToCloud() { }
    public void LoadFromCloud(Action<string> afterLoadAction) { }
    public System.Collections.IEnumerator PopupConnectRoutine(GameObject _parent) { yield break; }
}
