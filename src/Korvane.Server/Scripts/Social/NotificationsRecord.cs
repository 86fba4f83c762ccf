namespace Korvane.Server.Scripts.Social;

/// <summary>A player's inbox: {"seq": n, "items": [record with "notificationId" and "seq", ...]}, the newest last.</summary>
internal static class NotificationsRecord
{
    public const string Kind = "notifications";
    public const int MaxItems = 100;
    public const int MaxRecordLength = 4000;
}
