using System.Text.Json;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// The game services of an online league: this machine's account (a secret in the data folder),
/// the saved game kept by the league with versions, finished runs sent as recordings for the
/// league to verify and rank, achievements, and the global boards on the services' screens. The
/// local services keep working underneath (the personal history of best scores, the achievement
/// dates), so nothing shown today goes away. Runs and achievements go through an outbox: offline,
/// or while the server fails, they wait in the data folder and are sent later, in order.
/// </summary>
public sealed partial class OnlineGameServices : IGameServicesProvider, IRunSubmitter, IDisposable
{
    /// <summary>How many lines of each global board the screen shows.</summary>
    public const int BOARD_LINES = 10;

    readonly LocalGameServices local;
    readonly string dataDir;
    readonly LeagueClient client;
    readonly CancellationTokenSource stop = new();
    readonly SemaphoreSlim wake = new(0);
    Task? sender;
    volatile bool signedIn;
    volatile bool accountKnown;
    volatile bool online = true;
    volatile int sentRuns;

    public LeagueAccount Account { get; }
    /// <summary>The league's number for this account, once it has answered (0 before).</summary>
    public long AccountId { get; private set; }
    public LeagueOutbox Outbox { get; }
    /// <summary>No league account was kept on this machine before: joining is what naming a server asks for.</summary>
    public bool FirstStart { get; }
    /// <summary>The last contact with the league went through.</summary>
    public bool Online => online;
    /// <summary>Runs the league has taken since the game started.</summary>
    public int SentRuns => sentRuns;
    /// <summary>The longest wait between two tries while the league cannot be reached.</summary>
    public TimeSpan MaxRetryDelay { get; set; } = TimeSpan.FromSeconds(15);

    public OnlineGameServices(string dataDir, string serverUrl, string? displayName = null)
    {
        this.dataDir = dataDir;
        local = new LocalGameServices(dataDir);
        FirstStart = !File.Exists(Path.Combine(dataDir, LeagueAccount.FILE));
        Directory.CreateDirectory(dataDir);
        Account = LeagueAccount.LoadOrCreate(dataDir, serverUrl.TrimEnd('/'), displayName);
        client = new LeagueClient(Account, TimeSpan.FromSeconds(10));
        Outbox = new LeagueOutbox(dataDir);
    }

    public LocalGameServices Local => local;

    /// <summary>
    /// A new display name (already checked): kept with the account now, sent to the league through the outbox.
    /// </summary>
    public void Rename(string name)
    {
        if (name == Account.DisplayName && Outbox.Snapshot().TrueForAll(e => e.Kind != LeagueOutbox.NAME)) return;
        try { Account.Rename(dataDir, name); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"cannot keep the new name with the league account: {e.Message}");
        }
        Outbox.AddName(name);
        Kick();
    }

    public void Activate(bool savedGames, bool debugLog)
    {
        local.Activate(savedGames, debugLog);
        sender ??= Task.Run(() => SendLoop(stop.Token));
        Log.Info($"online league at {Account.Server} as {Account.DisplayName}; {Outbox.Count} waiting to be sent");
    }

    public bool IsAuthenticated => signedIn;
    public string PlayerName => Account.DisplayName;

    public void Authenticate(Action<bool> callback)
    {
        // the account is this machine's secret, so signing in needs no connection; the league
        // learns of the account with the first request that gets through
        local.Authenticate(_ => { });
        ServiceHost.Post(() =>
        {
            signedIn = true;
            Kick();
            callback(true);
        });
    }

    public void SignOut()
    {
        signedIn = false;
        local.SignOut();
    }

    /// <summary>Wakes the sender so what waits goes out now rather than at the next try.</summary>
    public void Kick()
    {
        if (wake.CurrentCount == 0) wake.Release();
    }

    async Task<bool> EnsureAccount()
    {
        if (accountKnown) return true;
        var r = await client.CreateAccount().ConfigureAwait(false);
        online = !r.TryLater;
        if (r.Ok)
        {
            if (r.Body.ValueKind == JsonValueKind.Object && r.Body.TryGetProperty("id", out var id)
                && id.TryGetInt64(out var n))
                AccountId = n;
            accountKnown = true;
            // a name chosen since the account was made (--name) goes to the league too
            if (r.Body.TryGetProperty("displayName", out var shown) && shown.GetString() != Account.DisplayName)
            {
                var renamed = await client.Rename(Account.DisplayName).ConfigureAwait(false);
                if (!renamed.Ok) Log.Warn($"the league kept the old name ({renamed.Status} {renamed.Error})");
            }
        }
        else if (!r.TryLater) Log.Warn($"the league did not take this account ({r.Status} {r.Error})");
        return accountKnown;
    }

    // ---- runs, scores and achievements -------------------------------------------------------

    /// <summary>A finished run, as its recording: queued, and sent for the league to verify and rank.</summary>
    public void SubmitRun(byte[] recording)
    {
        if (!signedIn) return;
        Outbox.AddRun(recording);
        Kick();
    }

    /// <summary>
    /// The profile's own figures are kept on the local boards only: the league's boards are fed by
    /// verified runs, so a figure without its runs would prove nothing.
    /// </summary>
    public void ReportScore(long score, string leaderboardId, Action<bool>? callback) =>
        local.ReportScore(score, leaderboardId, callback);

    public void ReportProgress(string achievementId, double progress, Action<bool>? callback)
    {
        local.ReportProgress(achievementId, progress, callback);
        if (signedIn && progress >= 100.0 && ServiceSettings.Current.achievements.Contains(achievementId)
            && Outbox.AddAchievement(achievementId))
            Kick();
    }

    async Task SendLoop(CancellationToken ct)
    {
        var delay = TimeSpan.FromSeconds(1);
        while (!ct.IsCancellationRequested)
        {
            var e = Outbox.Peek();
            if (e == null || !signedIn)
            {
                try { await wake.WaitAsync(TimeSpan.FromSeconds(30), ct).ConfigureAwait(false); }
                catch (OperationCanceledException) { return; }
                continue;
            }
            LeagueReply r;
            if (!await EnsureAccount().ConfigureAwait(false)) r = new LeagueReply(0, default, "");
            else if (e.Kind == LeagueOutbox.RUN)
                r = await client.SubmitRun(Convert.FromBase64String(e.Data)).ConfigureAwait(false);
            else if (e.Kind == LeagueOutbox.NAME) r = await client.Rename(e.Name).ConfigureAwait(false);
            else r = await client.Unlock(e.Name).ConfigureAwait(false);

            if (r.Ok)
            {
                online = true;
                delay = TimeSpan.FromSeconds(1);
                Outbox.Done(e, accepted: true);
                if (e.Kind == LeagueOutbox.RUN) Interlocked.Increment(ref sentRuns);
                continue;
            }
            if (r.Status == 401) { accountKnown = false; continue; }
            if (r.TryLater || !accountKnown)
            {
                online = r.Status != 0 && r.Status < 500 ? online : false;
                try { await wake.WaitAsync(delay, ct).ConfigureAwait(false); }
                catch (OperationCanceledException) { return; }
                delay = TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, MaxRetryDelay.Ticks));
                continue;
            }
            // refused for good (a recording that does not replay to its
            // claim, an unknown game version): it will never be taken
            online = true;
            Outbox.Done(e, accepted: false);
            Log.Warn($"the league refused a {e.Kind} ({r.Status} {r.Error})");
        }
    }

    // ---- screens ----------------------------------------------------------------------------

    public List<LeaderboardView> GetLeaderboards() => local.GetLeaderboards();
    public List<AchievementView> GetAchievements() => local.GetAchievements();

    public void ShowLeaderboardUI()
    {
        var screen = ServicesScreens.OpenLeaderboards(PlayerName, local.GetLeaderboards());
        screen.SetLeague(Outbox.Count, online, loading: true);
        var st = ServiceSettings.Current;
        // in the screen's order: best score, total score, runs, today's course
        var ids =
            new[] { st.leaderboardHighScore, st.leaderboardTotalScore, st.leaderboardGamePlay, st.leaderboardDaily };
        _ = Task.Run(async () =>
        {
            var boards = local.GetLeaderboards();
            bool any = false;
            if (await EnsureAccount().ConfigureAwait(false))
            {
                for (int i = 0; i < ids.Length && i < boards.Count; i++)
                {
                    var top = await client.Top(ids[i], BOARD_LINES).ConfigureAwait(false);
                    var mine = await client.Mine(ids[i]).ConfigureAwait(false);
                    online = !top.TryLater;
                    if (!top.Ok) continue;
                    any = true;
                    boards[i].Global = new List<GlobalEntry>();
                    foreach (var row in top.Body.GetProperty("entries").EnumerateArray())
                        boards[i].Global!.Add(EntryOf(row));
                    if (mine.Ok && mine.Body.TryGetProperty("best", out var best)
                        && best.ValueKind == JsonValueKind.Object)
                    {
                        boards[i].GlobalRank = best.GetProperty("rank").GetInt64();
                        boards[i].Best = best.GetProperty("score").GetInt64();
                    }
                }
            }
            ServiceHost.PostFromAnyThread(() =>
            {
                if (!screen.Alive()) return;
                if (any) screen.Set(PlayerName, boards);
                screen.SetLeague(Outbox.Count, online && any, loading: false);
            });
        });
    }

    GlobalEntry EntryOf(JsonElement row)
    {
        long id = row.GetProperty("accountId").GetInt64();
        var name = row.GetProperty("name").GetString() ?? "";
        long rank = row.GetProperty("rank").GetInt64(), score = row.GetProperty("score").GetInt64();
        return new GlobalEntry(rank, name, score, id == AccountId) { AccountId = id };
    }

    public void ShowAchievementsUI()
    {
        var list = local.GetAchievements();
        var screen = ServicesScreens.OpenAchievements(PlayerName, list);
        _ = Task.Run(async () =>
        {
            if (!await EnsureAccount().ConfigureAwait(false)) return;
            var r = await client.Achievements().ConfigureAwait(false);
            online = !r.TryLater;
            if (!r.Ok) return;
            long players = Math.Max(1, r.Body.GetProperty("players").GetInt64());
            var byId = r.Body.GetProperty("achievements").EnumerateArray()
                .ToDictionary(a => a.GetProperty("id").GetString() ?? "",
                    a => (unlocked: a.GetProperty("unlocked").GetBoolean(),
                    count: a.GetProperty("players").GetInt64()));
            ServiceHost.PostFromAnyThread(() =>
            {
                if (!screen.Alive()) return;
                foreach (var a in list)
                    if (byId.TryGetValue(a.Id, out var g))
                    {
                        a.PlayersShare = (double)g.count / players;
                        if (g.unlocked && !a.Unlocked) a.Unlocked = true;
                    }
                screen.Set(PlayerName, list);
            });
        });
    }

    public void Dispose()
    {
        stop.Cancel();
        try { sender?.Wait(2000); } catch (AggregateException) { }
        client.Dispose();
    }
}
