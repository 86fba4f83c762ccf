namespace Korvane.Game.Platform;

/// <summary>The device's local notifications, which keep going while the game is closed.</summary>
public interface ILocalNotificationService
{
    /// <summary>Schedules the notification; one already scheduled with the same id is replaced.</summary>
    void Send(LocalNotification notification);

    /// <summary>Cancels the notification with this id; an id that is not scheduled is no error.</summary>
    void Cancel(int id);
}
