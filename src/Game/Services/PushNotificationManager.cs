using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>Local-notification status for analytics. The Android build asks nothing and deletes nothing.</summary>
public sealed class PushNotificationManager : BaseManager
{
    [NonSerialized] public INotifications notifications = new LocalNotifications();

    /// <summary>The notification permission status; "" on Android.</summary>
    public string GetStatus() => Application.isAndroidBranch ? "" : notifications.status;

    /// <summary>Removes a scheduled notification; does nothing on Android.</summary>
    public void DeleteNotification(string key)
    {
        if (!Application.isAndroidBranch) notifications.Delete(key);
    }
}
