namespace Fendrel.PlayKit;

/// <summary>The device's local notifications: permission status and scheduled notifications by key.</summary>
public interface INotifications
{
    /// <summary>The permission status as the platform names it.</summary>
    string status { get; }

    void Schedule(string key, string title, string message, int minutes, bool repeats);

    void Delete(string key);
}
