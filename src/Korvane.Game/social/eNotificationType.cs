namespace Korvane.Game.social;

/// <summary>The kinds of inbox item the frame adds.</summary>
public enum eNotificationType
{
    DailyRewardAvailable = 14,
}
