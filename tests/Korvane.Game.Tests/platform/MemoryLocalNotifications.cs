using Korvane.Game.Platform;

namespace Korvane.Game.Tests.Platform;

/// <summary>A notification centre in memory: what is scheduled, by id.</summary>
public sealed class MemoryLocalNotifications : ILocalNotificationService
{
    public Dictionary<int, LocalNotification> Scheduled { get; } = [];

    public int Sends { get; private set; }

    public void Send(LocalNotification notification)
    {
        Sends++;
        Scheduled[notification.Id] = notification;
    }

    public void Cancel(int id) => Scheduled.Remove(id);
}
