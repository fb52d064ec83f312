namespace Ringwing;

/// <summary>
/// The reminder: at every start of the game the pending reminder is replaced by one due 71 hours
/// and 30 minutes later, so a player is reminded once, only after that long without playing.
/// </summary>
public class LocalNotificationManager : Singleton<LocalNotificationManager>
{
    public const string CHANNEL_ID = "0";
    public const string CHANNEL_NAME = "VELTO Notification";
    public const string CHANNEL_DESCRIPTION = "VELTO Daily Notification";
    public const int IMPORTANCE_HIGH = 4;

    protected override void Start()
    {
        var reminders = PlatformServices.Reminders;
        reminders.CancelAllNotifications();
        reminders.RegisterChannel(new NotificationChannel
        {
            Id = CHANNEL_ID, Name = CHANNEL_NAME, Importance = IMPORTANCE_HIGH, Description = CHANNEL_DESCRIPTION,
        });
        var settings = ServiceSettings.Current;
        var fireTime = DateTime.Now.AddHours(71).AddMinutes(30);
        reminders.SendNotification(new LocalNotification
        {
            Title = TextManager.GetText(TextId.GameName),
            Text = TextManager.GetText(TextId.ReminderBody),
            FireTime = fireTime,
            SmallIcon = settings.notificationSmallIcon,
            LargeIcon = settings.notificationLargeIcon,
        }, CHANNEL_ID);
    }
}
