namespace Korvane.Game.Platform;

/// <summary>A desktop local notification waiting for its time.</summary>
public sealed record ScheduledNotification(int Id, DateTime DueUtc, string Title, string Text);
