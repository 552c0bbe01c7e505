using Brickfall.Ads;
using Brickfall.Runtime;
using Brickfall.Save;

namespace Brickfall.Promo;

/// <summary>The return reminders: one local notification per entry of the schedule, each an offset in hours from now.</summary>
public sealed class AlarmReceiver : Singleton<AlarmReceiver>
{
    public const int LongAbsenceHours = 120;
    public const string LongAbsenceText = "There are new game mode unlocked, come to play it!";

    public static readonly string[] ShortAbsenceTexts =
    [
        "Long time no see, we miss you.",
        "Got tired? Now is the time to relax!",
        "Boring day,let's kill the time!",
        "You got a gift, come to check it out.",
    ];

    public void Init()
    {
    }

    /// <summary>Schedules one reminder per entry of the notification schedule, index by index from 0.</summary>
    public void SetNotifications()
    {
        var hours = AdSdk.Instance?.GetNotificationContent() ?? [];
        Debug.Log("SetNotifications timespan count: " + hours.Count);
        for (var i = 0; i < hours.Count; i++)
        {
            var h = hours[i];
            var seconds = h * 3600;
            if (h >= LongAbsenceHours)
            {
                SetNotification(i, LongAbsenceText, h);
                continue;
            }
            SetNotification(i, ShortAbsenceTexts[EngineRandom.Range(0, ShortAbsenceTexts.Length)], h);
            // No separator before "timespan: ": the line is grepped as it stands.
            Debug.Log("NotificationMessage i: " + i + ", Application.productName: " + Application.ProductName + "timespan: " + seconds);
        }
    }

    public void SetNotification(int index, string content, int hours) =>
        NotificationUtil.NotificationMessage(index, content, Application.ProductName, content, hours * 3600.0);

    public void CleanNotification(int index) => NotificationUtil.CleanNotification(index);
}
