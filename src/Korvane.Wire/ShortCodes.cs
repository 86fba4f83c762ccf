/*
 * Holds the strings by which a client names the server script it wants run: a constant goes into
 * CustomEventRequest.ShortCode, and the script's data comes back in ReplyEnvelope.ScriptData.
 * Every value here is spelled exactly like its constant, and while that holds, the compiler's
 * refusal of duplicate member names also rules out duplicate codes. The values are wire format, so
 * client and server must agree on them to the letter. Being const, they are copied into each
 * assembly that uses them, so a changed value takes effect only where those assemblies are rebuilt
 * too.
 */
namespace Korvane.Wire;

/// <summary>
/// The short codes of the server scripts: the client facades send them and each names exactly one server script
/// (the scene lint checks both ways). A new request adds its constant here, its script in
/// src/Korvane.Server/Scripts/&lt;Area&gt;/ and its call in a client facade.
/// </summary>
public static class ShortCodes
{
    // Accounts
    public const string RegisterWithEmail = "RegisterWithEmail";
    public const string SaveEmailPassword = "SaveEmailPassword";
    public const string SaveFBEmail = "SaveFBEmail";
    /// <summary>
    /// Running a script takes a CustomEventRequest, whose IsSignIn stays false, so despite its name
    /// this code is answered only on a connection that already has a signed-in player, such as a
    /// device guest; without one the error is NOTAUTHORIZED. The same holds for the other codes of
    /// this group.
    /// </summary>
    public const string SendCodeForLogin = "SendCodeForLogin";
    public const string SendCodeForRegister = "SendCodeForRegister";

    // Alliance
    public const string AcceptJoinAllianceRequest = "AcceptJoinAllianceRequest";
    public const string AllianceCodeAvailable = "AllianceCodeAvailable";
    public const string AllianceNameAvailable = "AllianceNameAvailable";
    public const string ChangeAllianceCode = "ChangeAllianceCode";
    public const string ChangeAllianceLogo = "ChangeAllianceLogo";
    public const string ChangeAllianceName = "ChangeAllianceName";
    public const string CreateAlliance = "CreateAlliance";
    /// <summary>
    /// The Ex belongs to the string that is sent, as V2 does in UpdateUnitUpgradeTimeV2; dropping
    /// it from the value would ask for a script of another name.
    /// </summary>
    public const string DeleteAllianceMessagesEx = "DeleteAllianceMessagesEx";
    public const string GetAllianceInfo = "GetAllianceInfo";
    public const string GetDonations = "GetDonations";
    public const string GetMyAlliance = "GetMyAlliance";
    public const string JoinAlliance = "JoinAlliance";
    public const string KickAllianceMember = "KickAllianceMember";
    public const string LeaveAlliance = "LeaveAlliance";
    public const string RejectJoinAllianceRequest = "RejectJoinAllianceRequest";
    public const string SearchAlliance = "SearchAlliance";
    public const string UpdateAllianceRequirements = "UpdateAllianceRequirements";
    public const string UpdateAllianceStringKey = "UpdateAllianceStringKey";

    // Campaign
    public const string EngageTask = "EngageTask";
    public const string StartSpOps = "StartSpOps";
    public const string EngageSpOps = "EngageSpOps";
    public const string CollectCampaignReward = "CollectCampaignReward";
    public const string ClaimReward = "ClaimReward";
    public const string GetDailyGoals = "GetDailyGoals";
    public const string UpdateDailyGoal = "UpdateDailyGoal";

    // Combat
    public const string AddOrderStrikeList = "AddOrderStrikeList";
    /// <summary>
    /// GetBattleLogDetail in the last group begins with this whole value, so a search or match by
    /// prefix finds both; compare complete strings.
    /// </summary>
    public const string GetBattleLog = "GetBattleLog";
    public const string StrikeExecuted = "StrikeExecuted";
    public const string UpdateBattleLog = "UpdateBattleLog";
    public const string FindFTUEOpponent = "FindFTUEOpponent";
    public const string StartTutorialBase = "StartTutorialBase";
    /// <summary>
    /// A code of its own beside FindFTUEOpponent: the caller picks the script by the code it sends,
    /// not by an attribute.
    /// </summary>
    public const string FindOpponent = "FindOpponent";
    public const string FirstApiCombineCall = "FirstApiCombineCall";
    public const string GetLeaderboardData = "GetLeaderboardData";
    public const string GetProfileUpdate = "GetProfileUpdate";
    public const string GetPvPProfile = "GetPvPProfile";
    public const string GetStrikeInfo = "GetStrikeInfo";
    public const string RemoveOpponentFromOpponentList = "RemoveOpponentFromOpponentList";
    public const string ResetAttackTimeTick = "ResetAttackTimeTick";
    public const string UpdatePower = "UpdatePower";
    public const string UpdatePvPBattlePhase = "UpdatePvPBattlePhase";
    public const string UpdateUnit = "UpdateUnit";
    public const string UpdateUnitUpgradeTimeV2 = "UpdateUnitUpgradeTimeV2";

    // Currency
    public const string UpdateCash = "UpdateCash";
    /// <summary>
    /// The reply members Cash and Gold belong to account details. What this script or UpdateCash
    /// returns arrives in ScriptData, so a caller must not look for a new balance in those two
    /// members.
    /// </summary>
    public const string UpdateGold = "UpdateGold";
    public const string RefillEnergy = "RefillEnergy";

    // Military
    public const string AddUnitHealingDetails = "AddUnitHealingDetails";
    public const string UpdateCaptain = "UpdateCaptain";
    public const string UpdateMercenary = "UpdateMercenary";
    public const string UpdateMilitaryDrill = "UpdateMilitaryDrill";
    public const string UpdateUnitHealingTime = "UpdateUnitHealingTime";

    // PlayerData
    public const string RemovePlayerData = "RemovePlayerData";
    public const string ResetPlayerData = "ResetPlayerData";
    /// <summary>
    /// The capitals reach the wire unchanged: the camel-case policy in WireJson renames properties
    /// and enum values, not the contents of strings, so the request carries
    /// "shortCode":"UpdatePlayerJSONData".
    /// </summary>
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
    public const string CollectNewsGift = "CollectNewsGift";
    public const string GetNotifications = "GetNotifications";
    public const string GetPersonalConversations = "GetPersonalConversations";
    public const string GetPersonalMessages = "GetPersonalMessages";
    public const string GetReferralCode = "GetReferralCode";
    public const string GetReferrals = "GetReferrals";
    public const string GetStateFeeds = "GetStateFeeds";
    public const string RemovePlayerFromBlockedPlayers = "RemovePlayerFromBlockedPlayers";
    public const string RemovePlayerFromMutedPlayers = "RemovePlayerFromMutedPlayers";
    public const string ReportAPlayer = "ReportAPlayer";
    /// <summary>
    /// Sending to a team has a request kind of its own, teamChatSend, which carries a team id and a
    /// message and needs no short code.
    /// </summary>
    public const string SendMessage = "SendMessage";
    public const string SendStateFeed = "SendStateFeed";
    public const string StateMigrate = "StateMigrate";
    public const string UpdateNotification = "UpdateNotification";
    public const string UpdateReferralRewardClaim = "UpdateReferralRewardClaim";
    public const string ValidateReferralCode = "ValidateReferralCode";

    // The store: item packs bought for gold and used, shields and boosters raised from packs
    public const string BuyInventoryPack = "BuyInventoryPack";
    public const string UseInventoryPack = "UseInventoryPack";
    public const string DeactivateBooster = "DeactivateBooster";
    public const string DeactivateShield = "DeactivateShield";
    public const string UpdateBooster = "UpdateBooster";
    public const string UpdateShield = "UpdateShield";
    public const string SpeedUpTimer = "SpeedUpTimer";
    /// <summary>
    /// CollectNewsGift in the social group is a separate code with a separate script, so changing
    /// one leaves calls to the other as they were.
    /// </summary>
    public const string CollectGift = "CollectGift";
    public const string TakeWarDeal = "TakeWarDeal";

    // Sent by the client; their server scripts come with their features
    public const string GetBattleLogDetail = "GetBattleLogDetail";
    public const string GetStrikeList = "GetStrikeList";
}
