/*
 * Runs the battleground screen, whose three tabs each keep a table of rows by id beside a shared
 * store. Showing the screen writes the player's badge and schedules LoadActivePanel, which calls
 * the three toggle delegates; each returns at once unless its tab is selected. The opponent tab
 * matches its rows to the stored list and starts a search when that list is empty or expired,
 * while the log and strike tabs load a server reply into their store and then add rows. Replies
 * arrive later through callbacks, so the search and strike callbacks first check that the screen
 * still exists.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.Platform;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.frame.widgets;
using Korvane.Game.player;
using Korvane.Game.social;

namespace Korvane.Game.battle;

/// <summary>
/// The battleground: the player's trophy band and three tabs, the opponent list (a free search on a timer or a
/// paid one now, one row built per frame), the battle log (fetched incrementally when marked for reloading) and
/// the alliance strikes.
/// </summary>
public class BattleGroundScreenManager : BaseScreen
{
    public Image? rankBadgeImg;
    public Text? rankBadgeNameTxt;
    public Toggle? opponentListToggle;
    public Toggle? battleLogToggle;
    public Toggle? strikeListToggle;
    public GameObject? opponentListPanel;
    public GameObject? battleLogListPanel;
    public GameObject? strikeListPanel;
    public CountDownTimer? refreshRemainingTimeTxt;
    public Text? refreshCostTxt;
    public Func<GameObject, OpponentPanel>? opponentPanelTemplate;
    public GameObject? opponentListTopPanel;
    public GameObject? searchingOpponentText;
    public GameObject? noBattleHistoryObj;
    public Func<GameObject, BattleLogInfo, BattleLogPanel>? battleLogPanelTemplate;
    public GameObject? noStrikeAvailableObj;
    public GameObject? joinToGetStrikeObj;
    public UnitSelectionScreenManager? unitSelectionScrMgr;
    public BattleScreenManager? battleScrMgr;
    public BattleResultScreenManager? battleResultScrMgr;
    public OpponentInfoScreenManager? opponentInfoScrMgr;
    public TrophiesRankInfoPopup? trophiesRankInfoPopup;
    public social.ProfileContextPopup? profileContextPopup;

    private readonly Dictionary<string, OpponentPanel> m_opponentsPanelList = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BattleLogPanel> m_battleLogPanelList = new(StringComparer.Ordinal);
    /// <summary>
    /// Starts true so that the first visit to the tab fetches; it is cleared only after a reply has
    /// been loaded.
    /// </summary>
    private bool m_loadBattleLog = true;
    /// <summary>
    /// The running BuildRows routine. While it is set, UpdateOpponentList starts no second one, so
    /// two builders never fill the panel together.
    /// </summary>
    private Routine? m_rowBuilder;
    /// <summary>
    /// Number of the newest search. A reply carrying an older number is dropped, so a slow answer
    /// can't replace a newer list.
    /// </summary>
    private int m_searches;

    /// <summary>When set, the battle-log tab fetches new entries the next time it is shown.</summary>
    public bool LoadBattleLog { get => m_loadBattleLog; set => m_loadBattleLog = value; }
    public IReadOnlyDictionary<string, OpponentPanel> OpponentsPanelList => m_opponentsPanelList;
    public IReadOnlyDictionary<string, BattleLogPanel> BattleLogPanelList => m_battleLogPanelList;

    private void OnCreate() => refreshRemainingTimeTxt?.AddListner(TimeUpCallback, true);

    private void OnShow()
    {
        var me = MyProfile.Instance;
        BattleUi.Picture(rankBadgeImg, "images/rank_badges/", me.TrophyRankBadgeImg);
        TextPic.Write(rankBadgeNameTxt, Korvane.Engine.Text.RichText.Escape(TrophyRankInfo.ShownName(me.TrophyRankBadgeName)));
        Invoke(nameof(LoadActivePanel), LoadActivePanel, 0f);
    }

    public void LoadActivePanel()
    {
        OpponentListToggleDelegate();
        BattleLogToggleDelegate();
        StrikeListToggleDelegate();
    }

    // ---------------------------------------------------------------- opponent tab

    public void OpponentListToggleDelegate()
    {
        // A missing toggle counts as selected here, because null differs from false; the other two
        // tabs need a toggle that is on.
        if (opponentListToggle?.isOn != false)
            UpdateOpponentList();
    }

    public void UpdateOpponentList()
    {
        var store = PvPOpponentsManager.Instance;
        var list = store.OpponentProfileList;
        // Loops over a copy because rows whose opponent has left the list are removed from the
        // table on the way.
        foreach (var (id, row) in m_opponentsPanelList.ToList())
        {
            if (list != null && list.ContainsKey(id))
                row.UpdatePanel();
            else
            {
                GameObject.Destroy(row.gameObject);
                m_opponentsPanelList.Remove(id);
            }
        }
        refreshRemainingTimeTxt?.SetTime(store.TimeRemaining, BattleUi.Txt("cust_refresh_available_time_txt"));
        // A builder starts only if none is running, the screen is active and at least one listed
        // opponent has no row yet. This also covers a reply that came while the screen was hidden.
        if (list != null && m_rowBuilder == null && gameObject.activeInHierarchy && list.Keys.Any(id => !m_opponentsPanelList.ContainsKey(id)))
            m_rowBuilder = StartRoutine(BuildRows(list));
        // An empty list is searched without the refresh flag and an expired one with it.
        // AddOpponents clears the rows and stops the builder, so a builder started just above for
        // an expired list ends at once.
        if (list == null || list.Count == 0)
            AddOpponents(false);
        else if (store.TimeRemaining == 0)
            AddOpponents(true);
    }

    public void AddOpponents(bool refresh)
    {
        opponentListTopPanel?.SetActive(false);
        searchingOpponentText?.SetActive(true);
        ClearOpponentRows();
        m_menuManager?.ShowConnectingStatus();
        // The callback captures this number and compares it with the counter when the reply comes.
        int search = ++m_searches;
        PvPSystem.FindOpponents(PlayerLevelManager.Instance.CurrentPlayerLevel, MyProfile.Instance.Trophies, refresh, (found, refreshTicks) =>
        {
            m_menuManager?.HideConnectingStatus();
            // Zero ticks, a reply to an older search or a destroyed screen leaves the store and
            // the rows untouched. The connecting status is hidden before this test, so it closes
            // in these cases too.
            if (refreshTicks == 0 || search != m_searches || isDestroyed)
                return;
            var store = PvPOpponentsManager.Instance;
            store.RefreshTimeTicks = refreshTicks;
            opponentListTopPanel?.SetActive(true);
            searchingOpponentText?.SetActive(false);
            store.OpponentProfileList = found;
            // Reopening the tab during the search may have started a builder on the old list; it
            // must stop before the new list gets its own.
            if (m_rowBuilder != null)
                StopRoutine(m_rowBuilder);
            m_rowBuilder = null;
            // A screen left before the reply builds its rows when it is shown again.
            if (gameObject.activeInHierarchy)
                m_rowBuilder = StartRoutine(BuildRows(found));
            refreshRemainingTimeTxt?.SetTime(store.TimeRemaining, BattleUi.Txt("cust_refresh_available_time_txt"));
            // The price shown is that of the whole remaining wait; RefreshBtnDelegate works it out
            // again from the time left at the click.
            TextPic.Write(refreshCostTxt, "#GOLD " + Prices.TimeToGold(store.TimeRemaining).ToString(System.Globalization.CultureInfo.InvariantCulture));
        });
    }

    /// <summary>
    /// The builder is stopped before the rows are destroyed; otherwise it would go on adding rows
    /// of the old list to the emptied table.
    /// </summary>
    private void ClearOpponentRows()
    {
        if (m_rowBuilder != null)
            StopRoutine(m_rowBuilder);
        m_rowBuilder = null;
        foreach (var row in m_opponentsPanelList.Values)
            GameObject.Destroy(row.gameObject);
        m_opponentsPanelList.Clear();
    }

    /// <summary>One row per frame, in the list's order.</summary>
    private IEnumerator BuildRows(OrderedDictionary<string, OpponentProfile> found)
    {
        // The copy matters because this loop spans many frames, and the list can lose an opponent
        // meanwhile through the shield popup's remove button; changing a dictionary while it is
        // being enumerated throws.
        foreach (var (id, opponent) in found.ToList())
        {
            if (opponentListPanel == null || opponentPanelTemplate == null)
                yield break;
            // Rows left from an earlier showing are kept, so a builder that was cut short can be
            // followed by one that only fills the gaps.
            if (!m_opponentsPanelList.ContainsKey(id))
            {
                var row = opponentPanelTemplate(opponentListPanel);
                row.gameObject.name = id;
                row.FillDetails(opponent, this);
                row.ChangeTextOfObjects();
                m_opponentsPanelList[id] = row;
            }
            yield return WaitForEndOfFrame.Instance;
        }
        // Marks the build as finished, which lets UpdateOpponentList start another when new ids
        // appear.
        m_rowBuilder = null;
    }

    /// <summary>
    /// An expiry while the screen or tab is hidden does nothing here; the next UpdateOpponentList
    /// finds no time remaining and searches then.
    /// </summary>
    public void TimeUpCallback()
    {
        if (gameObject.activeInHierarchy && opponentListToggle?.isOn != false)
            AddOpponents(true);
    }

    public void RefreshBtnDelegate()
    {
        SoundController.Click();
        long remaining = PvPOpponentsManager.Instance.TimeRemaining;
        // With no wait left there is nothing to pay for, and the expiry itself leads to a search.
        if (remaining == 0)
            return;
        // The price is fixed when the popup opens. The callback charges this same amount even if
        // the timer has run down further by the time the player confirms.
        int cost = Prices.TimeToGold(remaining);
        store.SkipTimePopup.Instance?.ShowPopup(BattleUi.Txt("refresh_now_title"), BattleUi.Txt("skip_refresh_time_txt"), BattleUi.Txt("refresh_now_txt"),
            cost, () =>
            {
                // Payment comes first: when the gold falls short, neither the search nor the
                // analytics event happens.
                if (!PayGold(cost))
                    return;
                AddOpponents(true);
                CustomAnalyticsEvent.LogEvent("pvp_list_refresh", new JsonObject { ["gold_spent"] = cost }, true);
            });
    }

    /// <summary>Charges gold, or offers the shortage and refuses.</summary>
    public bool PayGold(int cost)
    {
        var currency = MyProfile.Instance.CurrencyBalance;
        if (currency.BalanceGold < cost)
        {
            if (NotEnoughResourcePopup.Instance is { } shortage)
            {
                shortage.ResourceType = NotEnoughResourcePopup.eResourceType.Gold;
                // Only the missing part is asked for: a cost of 30 with 12 gold gives a quantity
                // of 18, and nothing is charged.
                shortage.Quantity = cost - currency.BalanceGold;
                m_menuManager?.ShowPopupInQueue(shortage);
            }
            return false;
        }
        // A cost of zero succeeds without touching the balance.
        if (cost > 0)
            currency.SubtrackGold(cost);
        return true;
    }

    public void RefreshInfoBtnDelegate()
    {
        SoundController.Click();
        InfoPopup.Instance?.Show(BattleUi.Txt("list_refresh_title"), BattleUi.Txt("opponent_refresh_list_info_txt"));
    }

    public void RankBadgeInfoBtnDelegate()
    {
        SoundController.Click();
        if (trophiesRankInfoPopup == null)
            return;
        trophiesRankInfoPopup.ProfileObj = MyProfile.Instance;
        m_menuManager?.ShowPopupInQueue(trophiesRankInfoPopup);
    }

    // ---------------------------------------------------------------- battle-log tab

    public void BattleLogToggleDelegate()
    {
        if (battleLogToggle?.isOn != true)
            return;
        // With no reload pending, the rows are matched to the stored entries without a request.
        if (!m_loadBattleLog)
        {
            AddBattleLog();
            return;
        }
        m_menuManager?.ShowConnectingStatus();
        // Passes the time of the last retrieval, so the loaded entries add to what the store
        // already has.
        PvPSystem.GetBattleLog(BattleLogManager.Instance.LastRetrieveDT, document =>
        {
            // A null reply leaves the reload flag set, so the next visit to the tab tries again.
            if (document != null)
            {
                BattleLogManager.Instance.LoadData(document);
                AddBattleLog();
                m_loadBattleLog = false;
            }
            m_menuManager?.HideConnectingStatus();
        });
    }

    public void AddBattleLog()
    {
        if (battleLogListPanel == null || battleLogPanelTemplate == null)
            return;
        var store = BattleLogManager.Instance.BattleLogList;
        foreach (var entry in store)
        {
            // An entry that already has a row is refilled in place and keeps its position.
            if (m_battleLogPanelList.TryGetValue(entry.ID, out var row))
            {
                row.FillDetails(entry, this);
                continue;
            }
            row = battleLogPanelTemplate(battleLogListPanel, entry);
            row.gameObject.name = entry.ID;
            // Each new row goes to the top, so the store's last new entry ends up first: entries
            // A, B, C show as C, B, A.
            row.gameObject.SetAsFirstSibling();
            row.FillDetails(entry, this);
            row.ChangeTextOfObjects();
            m_battleLogPanelList[entry.ID] = row;
        }
        // Rows of entries the bounded store has let go leave too.
        foreach (var id in m_battleLogPanelList.Keys.Where(id => store.All(e => e.ID != id)).ToList())
        {
            GameObject.Destroy(m_battleLogPanelList[id].gameObject);
            m_battleLogPanelList.Remove(id);
        }
        // Counted after the outdated rows are gone, so the note also appears when the last row has
        // just been removed.
        noBattleHistoryObj?.SetActive(m_battleLogPanelList.Count == 0);
    }

    // ---------------------------------------------------------------- strike tab

    [Korvane.Engine.Scene.OptionalSetUp] // a builder without the strike tab's rows leaves it empty
    public Func<GameObject, StrikeInfoPanel>? strikeInfoPanelTemplate;

    /// <summary>
    /// Rows by strike id. They stay between visits: AddStrikes refreshes or adds rows but removes
    /// none.
    /// </summary>
    private readonly Dictionary<string, StrikeInfoPanel> m_strikePanelList = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, StrikeInfoPanel> StrikePanelList => m_strikePanelList;

    /// <summary>The strike tab: outside an alliance it invites to join one; inside, it fetches the alliance's strikes
    /// (those against the player left out), refreshing the rows it has and adding new ones first.</summary>
    public void StrikeListToggleDelegate()
    {
        if (strikeListToggle?.isOn != true)
            return;
        var mine = AllianceManager.Instance.MyAllianceInfo;
        joinToGetStrikeObj?.SetActive(mine == null);
        // Judged from the rows already built, before the request; AddStrikes sets it again once
        // the reply has been loaded.
        noStrikeAvailableObj?.SetActive(mine != null && m_strikePanelList.Count == 0);
        if (mine == null)
            return;
        m_menuManager?.ShowConnectingStatus();
        PvPSystem.GetStrikeList(mine.AllianceId, reply =>
        {
            m_menuManager?.HideConnectingStatus();
            // A null reply keeps the rows of the last successful fetch.
            if (reply == null || isDestroyed)
                return;
            StrikeListManager.Instance.LoadData(reply);
            AddStrikes();
        });
    }

    private void AddStrikes()
    {
        if (strikeListPanel == null || strikeInfoPanelTemplate == null)
            return;
        foreach (var strike in StrikeListManager.Instance.StrikeList)
        {
            if (strike.OpponentId == MyProfile.Instance.PlayerId)
                continue;
            if (m_strikePanelList.TryGetValue(strike.ID, out var row))
            {
                row.UpdatePanel(strike);
                continue;
            }
            row = strikeInfoPanelTemplate(strikeListPanel);
            row.gameObject.name = strike.ID;
            row.gameObject.SetSiblingIndex(0);
            row.FillDetails(strike, this);
            row.ChangeTextOfObjects();
            m_strikePanelList[strike.ID] = row;
        }
        noStrikeAvailableObj?.SetActive(m_strikePanelList.Count == 0);
    }
}
