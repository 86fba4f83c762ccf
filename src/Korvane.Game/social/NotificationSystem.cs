using Korvane.Game.player;

namespace Korvane.Game.social;

/// <summary>The notification inbox; here the two unread flags that pushed messages raise.</summary>
public sealed class NotificationSystem
{
    public static NotificationSystem Instance => Single<NotificationSystem>.Instance;

    /// <summary>Raises the local player's new-notifications flag (raising sends nothing).</summary>
    public void AddNotification() => MyProfile.Instance.NewNotifications = true;

    /// <summary>Adds an inbox item of the type and raises the new-notifications flag; composing the item and sending
    /// it to the server's inbox come with the inbox feature.</summary>
    public void AddNotification(eNotificationType type) => AddNotification();

    /// <summary>Raises the local player's alliance-feed flag.</summary>
    public void AddAllianceFeed() => MyProfile.Instance.NewAllianceFeed = true;
}
