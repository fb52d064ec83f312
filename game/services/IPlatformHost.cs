namespace Ringwing;

/// <summary>
/// What only the program around the game can do for its services: hand a reminder to the desktop
/// and name the machine. The desktop program passes one in <see cref="GameOptions.Platform"/>;
/// headless runs (tests, the benchmark) have none.
/// </summary>
public interface IPlatformHost
{
    /// <summary>The desktop's reminder scheduler, or null where this system has none.</summary>
    IReminderScheduler? CreateReminderScheduler();

    /// <summary>The computer's model as its firmware names it, or null when it does not say.</summary>
    string? DeviceModel { get; }
}
