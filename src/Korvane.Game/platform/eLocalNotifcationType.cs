namespace Korvane.Game.Platform;

/// <summary>The kinds of local notification; the value is part of the notification id.</summary>
public enum eLocalNotifcationType
{
    None = 0,
    SupplyFull = 1,
    AmmoFull = 2,
    UnitsHealed = 3,
    AssignmentFailed = 4,
    FacilityConstructCompleted = 5,
    FacilityUpgradeCompleted = 6,
    MercAboutToExpire = 7,
    MercExpired = 8,
    ShieldExpired = 9,
    UnitUpgradeCompleted = 10,
    InactiveWithoutFTUECompleted = 11,
    InacticeAfterFTUE = 12,
    AssignmentAboutToExpire = 13,
    FreeGiftAvailable = 14,
    SpOpsFailed = 15,
    SpOpsAboutToExpire = 16,
    BoosterExpired = 17,
}
