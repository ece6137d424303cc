namespace Fendrel.PlayKit;

/// <summary>The local notification centre: permission granted, and a table of scheduled notifications by key.</summary>
public sealed class LocalNotifications : INotifications
{
    private readonly Dictionary<string, ScheduledNotification> _scheduled = [];

    public string status { get; set; } = "Authorized";

    public IReadOnlyDictionary<string, ScheduledNotification> scheduled => _scheduled;

    public void Schedule(string key, string title, string message, int minutes, bool repeats) =>
        _scheduled[key] = new ScheduledNotification(title, message, minutes, repeats);

    public void Delete(string key) => _scheduled.Remove(key);
}
