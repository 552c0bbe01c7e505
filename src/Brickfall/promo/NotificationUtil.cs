using Brickfall.Platform;
using Brickfall.Save;

namespace Brickfall.Promo;

/// <summary>The bridge to the maker's notification plug-in on the phone; off the phone both calls do nothing.</summary>
public sealed class NotificationUtil : Singleton<NotificationUtil>
{
    public static readonly string notificationClassName = "com.brenlo.notification.AlarmReceiver";

    /// <summary>Asks the plug-in to show a notification <paramref name="sec"/> seconds from now, replacing the pending one of <paramref name="index"/>.</summary>
    public static void NotificationMessage(int index, string ticker, string title, string content, double sec)
    {
        if (!JavaBridge.IsAvailable) return;
        new JavaObject(notificationClassName).CallStatic("startAlarm", index, ticker, title, content, (int)sec);
    }

    /// <summary>Cancels the pending notification of <paramref name="index"/>.</summary>
    public static void CleanNotification(int index)
    {
        if (!JavaBridge.IsAvailable) return;
        new JavaObject(notificationClassName).CallStatic("cleanAlarm", index);
    }
}
