/*
 * Holds shared references to screens as plain nullable fields that start null until other code
 * assigns them, so a reader must allow for null. MenuManager exposes the list as screenList, where
 * ScreenTour reads the home and properties screens. The tour's own stops come from the children of
 * the screen layer, so a field added here adds no stop.
 */
using Korvane.Game.battle;
using Korvane.Game.campaign;
using Korvane.Game.frame.hud;
using Korvane.Game.military;
using Korvane.Game.player;
using Korvane.Game.player.@base;
using Korvane.Game.social;
using Korvane.Game.store;

namespace Korvane.Game.frame.ui;

/// <summary>The well-known screens of the game scene, so any code can open them.</summary>
public sealed class ScreenList
{
    /// <summary>
    /// ScreenTour.Stops reads this once while building its list; each popup stop then shows it
    /// first, unless it was null or is already current.
    /// </summary>
    public HomeScreenManager? homeScr;
    public NotificationsScreenManager? notificationsScrMgr;
    public MenuScreenManager? menuScrMgr;
    public GoalsScreenManager? goalsScrMgr;
    public CaptainsAssignmentsScreenManager? assignmentsScrMgr;
    public BankScreenManager? bankScr;
    public BattleGroundScreenManager? battleGroundScr;
    public UnitSelectionScreenManager? unitSelectionScr;
    public BattleScreenManager? battleScr;
    public BattleResultScreenManager? battleResultScr;
    public campaign.MissionsScreenManager? missionScr;
    public campaign.TasksScreenManager? tasksScr;
    public ShopScreenManager? shopScr;
    public SpOpsScreenManager? spOpsScr;
    public MilitaryDrillsScreenManager? militaryDrillsScr;
    public PlayerProfileScreenManager? playerProfileScr;
    public OpponentProfileScreenManager? opponentProfileScr;
    /// <summary>
    /// ScreenTour hands this to the facility popup before showing it.
    /// </summary>
    public PropertiesScreenManager? propertiesScr;
    public RewardsScreenManager? rewardsScr;
    public SpeedUpScreenManager? speedUpScr;
    public UnitsScreenManager? unitsScr;
    public ChatScreenManager? chatScr;
    public SearchAndJoinAllianceScreenManager? searchAndJoinAllianceScr;
    public MyAllianceScreen? myAllianceScr;
    public AllianceInfoScreen? allianceInfoScr;
    public LeaderboardScreenManager? leaderboardScrMgr;
    public BoostersScreenManager? boostersScrMgr;
    public BuyBoosterScreenManager? buyBoosterScrMgr;
    public CaptainsScreenManager? captainsScr;
    public MercenariesScreenManager? mercenariesScr;
    public HospitalScreenManager? hospitalScr;
    public OpponentInfoScreenManager? opponentInfoScr;
    public LeadersScreenManager? leadersScr;
    public TimerQueueScreenManager? timerQueueScr;
    /// <summary>
    /// Needs the longer prefix because a using for player does not import its nested namespaces.
    /// </summary>
    public player.settings.SettingsScreenManager? settingsScr;
}
