using System.Text.Json;
using System.Text.Json.Serialization;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>A notification channel: where the platform groups the game's notifications.</summary>
public sealed class NotificationChannel
{
    public string Id = "";
    public string Name = "";
    public int Importance;
    public string Description = "";
}

/// <summary>One local notification.</summary>
public sealed class LocalNotification
{
    public string Title = "";
    public string Text = "";
    public DateTime FireTime;
    public string SmallIcon = "";
    public string LargeIcon = "";
}

/// <summary>The platform's local notifications, as the game uses them.</summary>
public interface IReminderProvider
{
    void CancelAllNotifications();
    void RegisterChannel(NotificationChannel channel);
    void SendNotification(LocalNotification notification, string channelId);
}

/// <summary>Hands a reminder to the desktop so that it shows even while the game is closed.</summary>
public interface IReminderScheduler
{
    /// <summary>
    /// Schedules the notification; returns a handle for <see cref="Cancel"/>, or null when it could not.
    /// </summary>
    string? Schedule(LocalNotification notification, string? iconPath);
    void Cancel(string handle);
}

/// <summary>
/// The desktop's reminder: the one pending reminder is kept in reminder.json in the data folder
/// (written atomically). Where a scheduler is available (a one-shot user timer on Linux) the
/// reminder is also handed to it, and cancelling takes the scheduled one back; elsewhere it is only
/// recorded.
/// </summary>
public sealed class DesktopReminders : IReminderProvider
{
    public const string FILE_NAME = "reminder.json";

    readonly string path;
    readonly IReminderScheduler? scheduler;
    readonly Dictionary<string, NotificationChannel> channels = new(StringComparer.Ordinal);

    public DesktopReminders(string dataDir, IReminderScheduler? scheduler)
    {
        path = Path.Combine(dataDir, FILE_NAME);
        this.scheduler = scheduler;
    }

    public string FilePath => path;
    public IReadOnlyDictionary<string, NotificationChannel> Channels => channels;

    /// <summary>The recorded reminder.</summary>
    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class Record
    {
        public string Channel { get; set; } = "";
        public string ChannelName { get; set; } = "";
        public string Title { get; set; } = "";
        public string Text { get; set; } = "";
        public DateTime FireTime { get; set; }
        public string SmallIcon { get; set; } = "";
        public string LargeIcon { get; set; } = "";
        /// <summary>The desktop scheduler's handle, when it took the reminder.</summary>
        public string? Scheduled { get; set; }

        public string? Problem() =>
            Channel == null || ChannelName == null || Title == null || Text == null || SmallIcon == null
                || LargeIcon == null
                ? "a text of the reminder is missing" : null;
    }

    /// <summary>The pending reminder, or null.</summary>
    public Record? Pending()
    {
        if (!File.Exists(path)) return null;
        var rec = StrictJsonFile.Read<Record>(path, r => r.Problem(), out var why);
        if (rec != null) return rec;
        // kept aside, not written over: the next reminder goes into a new file
        var aside = DamagedFile.KeepAside(path);
        Log.Warn($"the reminder record {path} cannot be read ({why}); kept as {aside ?? "it is"}");
        return null;
    }

    public void CancelAllNotifications()
    {
        var old = Pending();
        if (old?.Scheduled != null && scheduler != null) scheduler.Cancel(old.Scheduled);
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"cannot remove {path}: {e.Message}");
        }
    }

    public void RegisterChannel(NotificationChannel channel) => channels[channel.Id] = channel;

    public void SendNotification(LocalNotification n, string channelId)
    {
        var rec = new Record
        {
            Channel = channelId,
            ChannelName = channels.TryGetValue(channelId, out var c) ? c.Name : "",
            Title = n.Title, Text = n.Text, FireTime = n.FireTime, SmallIcon = n.SmallIcon, LargeIcon = n.LargeIcon,
        };
        if (scheduler != null) rec.Scheduled = scheduler.Schedule(n, IconPath(n.LargeIcon) ?? IconPath(n.SmallIcon));
        try { AtomicFile.WriteAllText(path, JsonSerializer.Serialize(rec)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WarnOnce("reminder-write", $"cannot record the reminder in {path}: {e.Message}");
        }
    }

    /// <summary>
    /// An icon named in the settings as a picture under assets/ (with or without ".png"), as a full path.
    /// </summary>
    static string? IconPath(string icon)
    {
        if (string.IsNullOrWhiteSpace(icon) || World.Current == null) return null;
        var file = World.Current.Resources.FindFile(icon, new[] { ".png" });
        return file != null ? Path.GetFullPath(file) : null;
    }

    /// <summary>
    /// The scheduler the program's host offers (the desktop program: a user timer where the user's
    /// service manager runs); none for headless runs (tests, the benchmark) or when the settings
    /// say so, which only record.
    /// </summary>
    public static IReminderScheduler? DefaultScheduler()
    {
        if (!ServiceSettings.Current.reminderDesktopNotification) return null;
        return GameApp.Options.Platform?.CreateReminderScheduler();
    }
}
