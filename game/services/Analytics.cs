using System.Globalization;
using System.Text;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>Where analytics events go: one event with its named values.</summary>
public interface IAnalyticsSink
{
    void Write(string eventName, params (string key, object value)[] values);
}

/// <summary>
/// Run analytics on the desktop: every event is appended as one JSON line to analytics.jsonl in the
/// data folder, with the local time; nothing leaves the machine. The "analyticsEnabled" setting
/// switches it off.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsSink
{
    public const string FILE_NAME = "analytics.jsonl";
    readonly string path;

    public JsonLinesAnalytics(string dataDir) { path = Path.Combine(dataDir, FILE_NAME); }

    public string FilePath => path;

    public void Write(string eventName, params (string key, object value)[] values)
    {
        if (!ServiceSettings.Current.analyticsEnabled) return;
        lock (line) Append(eventName, values);
    }

    // one line's text and bytes, made again in the same buffers for every event
    readonly StringBuilder line = new(256);
    readonly KeptUtf8 lineBytes = new(512);

    void Append(string eventName, (string key, object value)[] values)
    {
        var sb = line.Clear();
        sb.Append("{\"time\":");
        Json.WriteString(sb, DateTime.Now.ToString("yyyy-MM-ddTHH:mm:ss.fffzzz", CultureInfo.InvariantCulture));
        sb.Append(",\"event\":");
        Json.WriteString(sb, eventName);
        foreach (var (k, v) in values)
        {
            sb.Append(',');
            Json.WriteString(sb, k);
            sb.Append(':');
            switch (v)
            {
                case string s: Json.WriteString(sb, s); break;
                case float f:
                    sb.Append(float.IsFinite(f) ? f.ToString("R", CultureInfo.InvariantCulture) : "null");
                    break;
                case double d:
                    sb.Append(double.IsFinite(d) ? d.ToString("R", CultureInfo.InvariantCulture) : "null");
                    break;
                case bool b: sb.Append(b ? "true" : "false"); break;
                case IFormattable n: sb.Append(n.ToString(null, CultureInfo.InvariantCulture)); break;
                default: Json.WriteString(sb, v?.ToString() ?? ""); break;
            }
        }
        sb.Append("}\n");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // one write of the whole line, without a stream buffer of its own
            using var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
            fs.Write(lineBytes.Of(sb));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WarnOnce("analytics-write", $"cannot write the analytics log {path}: {e.Message}");
        }
    }
}

/// <summary>
/// The run analytics: the app activation at start-up, and after each run the post-score event and
/// the app event "fb_mobile_level_achieved" with its "Score" parameter.
/// </summary>
public static class Analytics
{
    public const string EVENT_ACTIVATE_APP = "fb_mobile_activate_app";
    public const string EVENT_POST_SCORE = "post_score";
    public const string PARAM_SCORE = "score";
    public const string EVENT_LEVEL_ACHIEVED = "fb_mobile_level_achieved";
    public const string PARAM_LEVEL_SCORE = "Score";

    public static bool IsInitialized { get; private set; }

    /// <summary>Sets the service up; on the desktop it is ready at once and never hides the game.</summary>
    public static void Initialize(Action? onInitialized, Action<bool>? onHideUnity)
    {
        IsInitialized = true;
        onInitialized?.Invoke();
    }

    public static void ActivateApp() => PlatformServices.Analytics.Write(EVENT_ACTIVATE_APP);

    /// <summary>The post-score event with its score parameter.</summary>
    public static void PostScore(long score) =>
        PlatformServices.Analytics.Write(EVENT_POST_SCORE, (PARAM_SCORE, score));

    /// <summary>The app event "fb_mobile_level_achieved": a value to sum and the parameter "Score".</summary>
    public static void LogLevelAchieved(float valueToSum, int score)
    {
        PlatformServices.Analytics.Write(EVENT_LEVEL_ACHIEVED, ("valueToSum", valueToSum), (PARAM_LEVEL_SCORE, score));
    }

    internal static void ResetClassState() => IsInitialized = false;
}

/// <summary>The ad-mediation layer; on the desktop there is nothing to set up.</summary>
public static class AdMediation
{
    public static void Initialize() { }
}
