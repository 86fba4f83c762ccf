namespace Korvane.Game.social;

/// <summary>What an inbox item is about (see <see cref="NotificationSystem"/> for who files each).</summary>
public enum eNotificationType
{
    UnitUnlocked = 0,
    MissionUnlocked = 1,
    SubMissionUnlocked = 2,
    SpOpsUnlocked = 3,
    AssignmentUnlocked = 4,
    CaptainUnlocked = 5,
    MercenaryUnlocked = 6,
    Attack = 7,
    SpOpsTimeup = 8,
    AssignmentTimeup = 9,
    FacilityUpgradeCompleted = 10,
    UnitUpgradeCompleted = 11,
    MercenaryExpired = 12,
    UnitHealCompleted = 13,
    DailyRewardAvailable = 14,
    ReferralRewardAvailable = 15,
    GameUpdateAnnouncement = 16,
    AllianceUpdate = 17,
    MemberAttacked = 18,
    MemberLevelUp = 19,
    AllianceRequestAccepted = 20,
    KickedFromAlliance = 21,
}

/// <summary>Whose an inbox item is: the player's, or the alliance's feed.</summary>
public enum eNotificationTag
{
    Player = 0,
    Alliance = 1,
}
