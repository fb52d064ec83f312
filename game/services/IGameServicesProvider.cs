namespace Ringwing;

public enum SavedGameRequestStatus { Success, AuthenticationError, InternalError, BadInputError, TimeoutError }

public enum ConflictResolutionStrategy { UseLongestPlaytime, UseMostRecentlySaved }

/// <summary>An opened saved game.</summary>
public sealed class SavedGameMetadata
{
    public string Filename = "";
    public string Description = "";
    public TimeSpan TotalTimePlayed;
    public DateTime LastModified;
    public bool IsOpen;
    /// <summary>The version this copy is, where the services keep versions (an online league's ETag).</summary>
    public string Version = "";
}

/// <summary>Changes to a saved game's metadata; a field left empty keeps its old value.</summary>
public sealed class SavedGameMetadataUpdate
{
    public string? Description;
    public TimeSpan? PlayedTime;
    public static SavedGameMetadataUpdate Empty => new();
}

/// <summary>One leaderboard as the services' screen shows it.</summary>
public sealed class LeaderboardView
{
    public string Id = "";
    public long Best;
    public DateTime BestDate;
    /// <summary>Best results, best first, each with the date it was reached.</summary>
    public List<(long score, DateTime date)> History = new();
    /// <summary>
    /// The global board, when the services are an online league: the top entries and the player's own rank (0: none).
    /// </summary>
    public List<GlobalEntry>? Global;
    public long GlobalRank;
}

/// <summary>One line of a global board.</summary>
public sealed record GlobalEntry(long Rank, string Name, long Score, bool Mine)
{
    public long AccountId { get; init; }
}

/// <summary>One achievement as the services' screen shows it.</summary>
public sealed class AchievementView
{
    public string Id = "";
    public bool Unlocked;
    public DateTime UnlockedDate;
    /// <summary>Share of all the league's players holding it, 0 to 1, or a negative number when not known.</summary>
    public double PlayersShare = -1;
}

/// <summary>
/// A game-services account: sign-in, saved games, leaderboards, achievements and their screens.
/// Every callback arrives on the main thread, in a later frame than the call that asked.
/// </summary>
public interface IGameServicesProvider
{
    void Activate(bool savedGames, bool debugLog);
    bool IsAuthenticated { get; }
    string PlayerName { get; }
    void Authenticate(Action<bool> callback);
    void SignOut();

    void OpenWithAutomaticConflictResolution(string filename, ConflictResolutionStrategy strategy,
        Action<SavedGameRequestStatus, SavedGameMetadata?> callback);
    void CommitUpdate(SavedGameMetadata game, SavedGameMetadataUpdate update, byte[] data,
        Action<SavedGameRequestStatus, SavedGameMetadata?> callback);
    void ReadBinaryData(SavedGameMetadata game, Action<SavedGameRequestStatus, byte[]?> callback);

    void ReportScore(long score, string leaderboardId, Action<bool>? callback);
    void ReportProgress(string achievementId, double progress, Action<bool>? callback);

    void ShowLeaderboardUI();
    void ShowAchievementsUI();
}

/// <summary>Services that take a finished run as its recording (an online league verifies and ranks it).</summary>
public interface IRunSubmitter
{
    void SubmitRun(byte[] recording);
}
