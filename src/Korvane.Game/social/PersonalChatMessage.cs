namespace Korvane.Game.social;

/// <summary>One personal chat message.</summary>
public sealed record PersonalChatMessage(string MessageId, string FromId, string Message, long TimeTicks);
