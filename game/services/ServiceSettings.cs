using System.Text.Json;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// What belongs to one deployment of the game rather than to its code: ad identifiers, the
/// leaderboard and achievement identifiers, the support address, the store page, the reminder
/// icons and a few switches. Read once per process from assets/settings.json; every value that the
/// file leaves out (or a file that is missing or unreadable) falls back to the built-in value, with
/// a warning in the log.
/// </summary>
public sealed class ServiceSettings
{
    public const string RESOURCE_PATH = "settings";
    public const int ACHIEVEMENT_COUNT = 17;

    // rewarded video
    public string consentAdUnitId = "desktop-consent";
    public string adAppId = "desktop-app";
    public string rewardAdUnitId = "desktop-reward";
    /// <summary>Seconds (real time) between a video request and its "loaded" report.</summary>
    public float sponsorClipLoadSeconds = 1.2f;
    /// <summary>Seconds the sponsor clip plays before it pays.</summary>
    public float sponsorClipSeconds = 5f;
    /// <summary>Seconds the card stays up after paying before it closes by itself; 0 keeps it until closed.</summary>
    public float sponsorClipAutoCloseSeconds = 3f;
    /// <summary>When set, every video request reports "failed to load" (to try the failure path by hand).</summary>
    public bool sponsorClipFailToLoad;

    // game services
    public string leaderboardHighScore = "desktop.leaderboard.high_score";
    public string leaderboardTotalScore = "desktop.leaderboard.total_score";
    public string leaderboardGamePlay = "desktop.leaderboard.game_play";
    /// <summary>The daily course's board: each day's best daily run.</summary>
    public string leaderboardDaily = "desktop.leaderboard.daily";
    public string[] achievements = DefaultAchievements();

    /// <summary>
    /// The online league's address (http or https); empty: the local game services, which need no server.
    /// </summary>
    public string onlineServer = "";

    // links
    public string supportMail = "support@example.com";
    public string moreGamesUrl = "https://example.com/games";

    // reminder
    public string notificationSmallIcon = "my_small_icon";
    public string notificationLargeIcon = "my_large_icon";
    /// <summary>
    /// Whether the reminder is also handed to the desktop (a user timer on Linux); off: only recorded.
    /// </summary>
    public bool reminderDesktopNotification = true;

    // analytics
    public bool analyticsEnabled = true;

    static ServiceSettings? s_Current;

    /// <summary>The settings of this process (read on first use). Tests may replace them.</summary>
    public static ServiceSettings Current
    {
        get => s_Current ??= Load();
        set => s_Current = value;
    }

    internal static void ResetClassState() => s_Current = null;

    static string[] DefaultAchievements()
    {
        var a = new string[ACHIEVEMENT_COUNT];
        for (int i = 0; i < a.Length; i++) a[i] = "desktop.achievement." + (i + 1);
        return a;
    }

    /// <summary>The identifier of achievement <paramref name="n"/> (1 to 17).</summary>
    public string Achievement(int n) => achievements[n - 1];

    /// <summary>Reads the settings resource of the current world.</summary>
    public static ServiceSettings Load()
    {
        TextAsset? text = null;
        try { text = World.Current != null ? Resources.Load<TextAsset>(RESOURCE_PATH) : null; }
        catch (Exception e) { Log.Warn($"cannot read the settings file: {e.Message}"); }
        if (text == null)
        {
            Log.Warn("assets/settings.json is missing; the built-in settings are used");
            return new ServiceSettings();
        }
        return Parse(text.Text);
    }

    /// <summary>
    /// Settings from a JSON text. Values of the wrong kind, and a text that is not a JSON object,
    /// give the built-in values (logged); unknown keys are ignored.
    /// </summary>
    public static ServiceSettings Parse(string json)
    {
        var s = new ServiceSettings();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json,
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            Log.Warn($"assets/settings.json cannot be read ({e.Message}); the built-in settings are used");
            return s;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Warn("assets/settings.json is not a JSON object; the built-in settings are used");
                return s;
            }
            Str(root, "consentAdUnitId", ref s.consentAdUnitId);
            Str(root, "adAppId", ref s.adAppId);
            Str(root, "rewardAdUnitId", ref s.rewardAdUnitId);
            Num(root, "sponsorClipLoadSeconds", ref s.sponsorClipLoadSeconds);
            Num(root, "sponsorClipSeconds", ref s.sponsorClipSeconds);
            Num(root, "sponsorClipAutoCloseSeconds", ref s.sponsorClipAutoCloseSeconds);
            Bool(root, "sponsorClipFailToLoad", ref s.sponsorClipFailToLoad);
            Str(root, "leaderboardHighScore", ref s.leaderboardHighScore);
            Str(root, "leaderboardTotalScore", ref s.leaderboardTotalScore);
            Str(root, "leaderboardGamePlay", ref s.leaderboardGamePlay);
            Str(root, "leaderboardDaily", ref s.leaderboardDaily);
            OptionalStr(root, "onlineServer", ref s.onlineServer);
            Str(root, "supportMail", ref s.supportMail);
            Str(root, "moreGamesUrl", ref s.moreGamesUrl);
            Str(root, "notificationSmallIcon", ref s.notificationSmallIcon);
            Str(root, "notificationLargeIcon", ref s.notificationLargeIcon);
            Bool(root, "reminderDesktopNotification", ref s.reminderDesktopNotification);
            Bool(root, "analyticsEnabled", ref s.analyticsEnabled);
            if (root.TryGetProperty("achievements", out var list))
            {
                if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() != ACHIEVEMENT_COUNT)
                    Log.Warn($"settings: \"achievements\" must list {ACHIEVEMENT_COUNT} " +
                        "identifiers; the built-in ones are used");
                else
                {
                    int i = 0;
                    foreach (var e in list.EnumerateArray())
                    {
                        if (e.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(e.GetString()))
                            s.achievements[i] = e.GetString()!;
                        else Log.Warn($"settings: achievement {i + 1} is not a text; the built-in identifier is used");
                        i++;
                    }
                }
            }
            s.sponsorClipLoadSeconds = Math.Max(0f, s.sponsorClipLoadSeconds);
            s.sponsorClipSeconds = Math.Max(0.5f, s.sponsorClipSeconds);
            s.sponsorClipAutoCloseSeconds = Math.Max(0f, s.sponsorClipAutoCloseSeconds);
        }
        return s;
    }

    static void Str(JsonElement root, string key, ref string value)
    {
        if (!root.TryGetProperty(key, out var e))
        {
            Log.Warn($"settings: \"{key}\" is not set; the built-in value is used");
            return;
        }
        if (e.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(e.GetString())) value = e.GetString()!;
        else Log.Warn($"settings: \"{key}\" is not a text; the built-in value is used");
    }

    /// <summary>A text that may be left out or empty.</summary>
    static void OptionalStr(JsonElement root, string key, ref string value)
    {
        if (!root.TryGetProperty(key, out var e)) return;
        if (e.ValueKind == JsonValueKind.String) value = e.GetString()!.Trim();
        else Log.Warn($"settings: \"{key}\" is not a text; the built-in value is used");
    }

    static void Num(JsonElement root, string key, ref float value)
    {
        if (!root.TryGetProperty(key, out var e)) return;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d) && double.IsFinite(d)) value = (float)d;
        else Log.Warn($"settings: \"{key}\" is not a number; the built-in value is used");
    }

    static void Bool(JsonElement root, string key, ref bool value)
    {
        if (!root.TryGetProperty(key, out var e)) return;
        if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) value = e.GetBoolean();
        else Log.Warn($"settings: \"{key}\" is not true or false; the built-in value is used");
    }
}
