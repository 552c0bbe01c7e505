using Brickfall.Runtime;

namespace Brickfall.Phone;

/// <summary>
/// The maker's notification plug-in: static "startAlarm"(index, ticker, title, text, seconds) keeps a reminder due
/// that many seconds from now, replacing the one of its index, and "cleanAlarm"(index) cancels it. The reminders
/// are kept in the data directory; the first use in a run logs those that came due while the game was away.
/// </summary>
internal sealed class EmulatedAlarmReceiverClass() : EmulatedJavaClass("com.brenlo.notification.AlarmReceiver")
{
    private bool _checkedDue;

    public override bool TryConstruct(object?[] args, out EmulatedJavaObject? instance)
    {
        instance = args.Length == 0 ? new Instance() : null;
        return instance is not null;
    }

    public override bool TryCallStatic(string method, object?[] args, out object? result)
    {
        result = null;
        switch (method, args)
        {
            case ("startAlarm", [int index, string ticker, string title, string text, int seconds]):
                Update(alarms =>
                {
                    var due = EmulatedPhone.Clock.GetUtcNow().AddSeconds(seconds);
                    alarms[index] = new PendingAlarm(due, ticker, title, text);
                    Debug.Log($"Phone: reminder {index} set for {due:u}: '{title}' '{text}'");
                });
                return true;
            case ("cleanAlarm", [int index]):
                Update(alarms =>
                {
                    if (alarms.Remove(index)) Debug.Log($"Phone: reminder {index} cancelled");
                });
                return true;
            default:
                return false;
        }
    }

    private void Update(Action<SortedDictionary<int, PendingAlarm>> change)
    {
        var alarms = PendingAlarmsFile.Read();
        if (!_checkedDue)
        {
            _checkedDue = true;
            LogDue(alarms);
        }
        change(alarms);
        PendingAlarmsFile.Write(alarms);
    }

    // What the player would have seen in the notification shade; shown reminders leave the list.
    private static void LogDue(SortedDictionary<int, PendingAlarm> alarms)
    {
        var now = EmulatedPhone.Clock.GetUtcNow();
        foreach (var (index, alarm) in alarms.Where(a => a.Value.Due <= now).ToList())
        {
            Debug.Log($"Phone: reminder {index} came due at {alarm.Due:u} while the game was away: '{alarm.Title}' '{alarm.Text}'");
            alarms.Remove(index);
        }
    }

    private sealed class Instance() : EmulatedJavaObject("com.brenlo.notification.AlarmReceiver");
}
