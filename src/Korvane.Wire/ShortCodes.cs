namespace Korvane.Wire;

/// <summary>
/// The short codes of the server scripts: the client facades send them and each names exactly one server script
/// (the script tests check both ways). A new request adds its constant here, its script in
/// src/Korvane.Server/Scripts/&lt;Area&gt;/ and its call in a client facade.
/// </summary>
public static class ShortCodes
{
    // Accounts
    public const string RegisterWithEmail = "RegisterWithEmail";
    public const string SaveEmailPassword = "SaveEmailPassword";
    public const string SaveFBEmail = "SaveFBEmail";
    public const string SendCodeForLogin = "SendCodeForLogin";
    public const string SendCodeForRegister = "SendCodeForRegister";

    // Campaign
    public const string GetDailyGoals = "GetDailyGoals";
    public const string UpdateDailyGoal = "UpdateDailyGoal";

    // Combat
    public const string AddOrderStrikeList = "AddOrderStrikeList";
    public const string FirstApiCombineCall = "FirstApiCombineCall";
    public const string GetLeaderboardData = "GetLeaderboardData";
    public const string GetProfileUpdate = "GetProfileUpdate";
    public const string GetStrikeInfo = "GetStrikeInfo";
    public const string RemoveOpponentFromOpponentList = "RemoveOpponentFromOpponentList";
    public const string UpdatePower = "UpdatePower";

    // Currency
    public const string UpdateCash = "UpdateCash";
    public const string UpdateGold = "UpdateGold";

    // Military
    public const string AddUnitHealingDetails = "AddUnitHealingDetails";
    public const string UpdateMilitaryDrill = "UpdateMilitaryDrill";
    public const string UpdateUnitHealingTime = "UpdateUnitHealingTime";

    // PlayerData
    public const string RemovePlayerData = "RemovePlayerData";
    public const string ResetPlayerData = "ResetPlayerData";
    public const string UpdatePlayerJSONData = "UpdatePlayerJSONData";
    public const string UpdateProfileJSONData = "UpdateProfileJSONData";

    // Properties
    public const string UpdateFacilityProperties = "UpdateFacilityProperties";
    public const string UpdateIncomeProperties = "UpdateIncomeProperties";

    // Shared
    public const string IncreaseSharedNumberData = "IncreaseSharedNumberData";

    // Social
    public const string AddNotification = "AddNotification";
    public const string AddPlayerInBlockedPlayers = "AddPlayerInBlockedPlayers";
    public const string AddPlayerInMutedPlayers = "AddPlayerInMutedPlayers";
    public const string DeletePersonalConversation = "DeletePersonalConversation";
    public const string GetNewsAndAnnouncements = "GetNewsAndAnnouncements";
    public const string GetNotifications = "GetNotifications";
    public const string GetPersonalConversations = "GetPersonalConversations";
    public const string GetPersonalMessages = "GetPersonalMessages";
    public const string GetReferralCode = "GetReferralCode";
    public const string GetReferrals = "GetReferrals";
    public const string GetStateFeeds = "GetStateFeeds";
    public const string RemovePlayerFromBlockedPlayers = "RemovePlayerFromBlockedPlayers";
    public const string RemovePlayerFromMutedPlayers = "RemovePlayerFromMutedPlayers";
    public const string ReportAPlayer = "ReportAPlayer";
    public const string SendMessage = "SendMessage";
    public const string SendStateFeed = "SendStateFeed";
    public const string StateMigrate = "StateMigrate";
    public const string UpdateNotification = "UpdateNotification";
    public const string UpdateReferralRewardClaim = "UpdateReferralRewardClaim";
    public const string ValidateReferralCode = "ValidateReferralCode";
}
