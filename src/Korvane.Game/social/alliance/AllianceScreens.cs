/*
 * Lets a player find, inspect, join, found and leave an alliance. The screens draw from
 * AllianceManager's MyAllianceInfo or from an AllianceInfo set on them before they are shown, send
 * requests through AllianceManager and AllianceSystem, and redraw in the callbacks. An answer may
 * arrive after the player has moved on, so the callbacks for search, details and the name check
 * test whether it still applies. Founding ends on the player's own alliance screen and leaving
 * ends on the search screen, both with home set as the way back.
 */
using System.Globalization;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.backend.config;
using Korvane.Game.battle;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.player;
using Korvane.Rules.Social;

namespace Korvane.Game.social;

/// <summary>
/// The search-and-join screen of a player without an alliance: locked below the unlock level; above it a search
/// (three letters or more; an emptied field lists the server's default), the rows with apply, join and info, and
/// founding an alliance for gold.
/// </summary>
public class SearchAndJoinAllianceScreenManager : BaseScreen
{
    public GameObject? lockPanel;
    public Text? unlockTxt;
    public GameObject? searchPanel;
    public InputField? searchField;
    public GameObject? listContent;
    public GameObject? noResultObj;
    public GameObject? loadingObj;
    public GameObject? bottomBar;
    public Text? costTxt;
    public RectTransform? listArea;
    public CreateAlliancePopup? createAlliancePopup;
    public Func<GameObject, AllianceInfoPanel>? rowTemplate;

    /// <summary>
    /// Used when the config has no unlock level or creation cost of its own.
    /// </summary>
    private int m_unlockLevel = 5;
    private int m_creationCost = 100;
    /// <summary>
    /// The last accepted search. UpdateScreen puts it back into the field and runs it again, so
    /// returning to the screen shows the same search with fresh results.
    /// </summary>
    private string m_filter = "";

    public int UnlockLevel => m_unlockLevel;
    public int CreationCost => m_creationCost;

    private void OnCreate()
    {
        var tuning = GameConfigDataManager.Instance.ConfigDataList;
        if (tuning.TryGetValue("alliance_unlock_level", out float level))
            m_unlockLevel = (int)AllianceRules.Whole(level);
        if (tuning.TryGetValue("alliance_creation_cost", out float cost))
            m_creationCost = (int)AllianceRules.Whole(cost);
    }

    public override void UpdateScreen()
    {
        // The unlock level itself is already open: with 5, level 4 is locked and level 5 is not.
        bool locked = PlayerLevelManager.Instance.CurrentPlayerLevel < m_unlockLevel;
        lockPanel?.SetActive(locked);
        searchPanel?.SetActive(!locked);
        if (locked)
        {
            TextPic.Write(unlockTxt, string.Format(CultureInfo.InvariantCulture, AllianceUi.Txt("custom_alliance_unlock_txt"), m_unlockLevel));
            m_menuManager?.ftueMgr?.TriggerFTUE(LockedIntroStep);
        }
        else
        {
            bool member = AllianceManager.Instance.MyAllianceInfo != null;
            // A member cannot found another alliance, so the bar is hidden and the list takes its
            // space down to the edge.
            bottomBar?.SetActive(!member);
            listArea?.Stretch(0, ListTop, 0, member ? 0 : BottomInset);
            TextPic.Write(costTxt, "#GOLD " + m_creationCost.ToString(CultureInfo.InvariantCulture));
            // Set without raising the field's events, because the search for this text is started
            // right below.
            searchField?.SetTextWithoutNotify(m_filter);
            Search(m_filter);
            m_menuManager?.ftueMgr?.TriggerFTUE(SearchIntroStep);
        }
        // Marks the alliance tab as the current one without raising its change event; the screen
        // is already being shown.
        if (m_menuManager?.bottomPanelMgr?.allianceToggle is { isOn: false } toggle)
            toggle.SetIsOnWithoutNotify(true);
    }

    /// <summary>The list's bottom inset over the bar with the create button.</summary>
    public const float BottomInset = 220;

    /// <summary>The tutorial's side introductions of the locked and of the open search screen.</summary>
    public const int LockedIntroStep = 321, SearchIntroStep = 331;

    /// <summary>Where the list starts under the search field.</summary>
    public const float ListTop = 130;

    public void SearchBtnDelegate()
    {
        SoundController.Click();
        string text = (searchField?.text ?? "").Trim();
        // Counted after trimming, so "ab " has two letters and brings up the hint, while "abc" is
        // searched.
        if (text.Length > 2)
        {
            m_filter = text;
            Search(text);
            return;
        }
        // The rows stay as they are for now; the next UpdateScreen lists the server's default,
        // since the filter is empty.
        m_filter = "";
        InfoPopup.Instance?.Show(AllianceUi.Txt("search_alliance_txt"), AllianceUi.Txt("atleast_three_char_neeed_txt"), InfoPopup.eInfoPopupType.OK, null);
    }

    /// <summary>An emptied field lists the server's default at once; other texts wait for the search button.</summary>
    public void SearchNameEntered(string text)
    {
        // Spaces alone count as an emptied field.
        if (text.Trim().Length > 0)
            return;
        m_filter = "";
        Search("");
    }

    private void Search(string filter)
    {
        // Until the answer the list says it is loading (a search never answered keeps the rows it had).
        loadingObj?.SetActive(listContent?.childCount == 0);
        AllianceManager.Instance.SearchAlliance(filter, found =>
        {
            // The screen may be gone by the time the server answers, and without a list or row
            // template there is nothing to build.
            if (isDestroyed || listContent == null || rowTemplate == null)
                return;
            loadingObj?.SetActive(false);
            // The children are copied first, because destroying rows can change the collection
            // being walked.
            foreach (var row in listContent.children.ToList())
                GameObject.Destroy(row);
            noResultObj?.SetActive(found.Count == 0);
            foreach (var info in found)
            {
                // A row is named and filled before it is activated, so it does not appear with the
                // template's contents.
                var row = rowTemplate(listContent);
                row.gameObject.name = info.AllianceId;
                row.FillDetails(info);
                row.gameObject.SetActive(true);
            }
        });
    }

    public void CreateBtnDelegate()
    {
        SoundController.Click();
        long gold = MyProfile.Instance.CurrencyBalance.BalanceGold;
        // A balance equal to the cost is enough. Otherwise the missing part is offered: 40 gold
        // against a cost of 100 asks for 60.
        if (gold >= m_creationCost)
        {
            if (createAlliancePopup != null)
            {
                // Handed over before the popup is shown, because its OnShow writes the cost and
                // the same number is taken from the balance later.
                createAlliancePopup.CreationCost = m_creationCost;
                m_menuManager?.ShowPopupInQueue(createAlliancePopup);
            }
            return;
        }
        NotEnoughResourcePopup.Offer(NotEnoughResourcePopup.eResourceType.Gold, m_creationCost - gold);
    }

    public void GoToBtnDelegate()
    {
        SoundController.Click();
        if (m_menuManager?.screenList.missionScr is { } missions)
            m_menuManager.ShowScreen(missions, true);
    }
}

/// <summary>An alliance's details with its members, as the server sends them; apply or join when it is not the
/// player's own.</summary>
public class AllianceInfoScreen : BaseScreen
{
    public Image? logoImg;
    public Text? nameTxt;
    public Text? leaderTxt;
    public Text? memberTxt;
    public Text? powerTxt;
    public Text? trophyTxt;
    public Text? descTxt;
    public GameObject? memberContent;
    public GameObject? loadingObj;
    public GameObject? bottomBar;
    public GameObject? applyBtn;
    public GameObject? joinBtn;
    public RectTransform? listArea;
    public Func<GameObject, GameObject>? memberRowTemplate;
    public ProfileContextPopup? profileContextPopup;

    /// <summary>The list's bottom inset over the apply and join bar, and where it starts under the header.</summary>
    public const float BottomInset = 160, ListTop = 470;

    /// <summary>
    /// Set by the caller before the screen is shown. An object with just an id is enough, since
    /// UpdateScreen fetches the full record by that id and puts it here.
    /// </summary>
    public AllianceInfo? AllianceInfoObj { get; set; }

    public override void UpdateScreen()
    {
        loadingObj?.SetActive(true);
        // With no alliance set there is nothing to fetch, and the join bar is hidden.
        if (AllianceInfoObj is not { } info)
        {
            bottomBar?.SetActive(false);
            return;
        }
        bool mine = AllianceUi.IsMine(info);
        bottomBar?.SetActive(!mine);
        listArea?.Stretch(0, ListTop, 0, mine ? 0 : BottomInset);
        // One of the two buttons shows, depending on the admission; both lead to JoinBtnDelegate.
        bool apply = AllianceUi.OffersApply(info);
        applyBtn?.SetActive(apply);
        joinBtn?.SetActive(!apply);
        // A default logo and empty texts stand in until the answer comes, so the details of the
        // alliance viewed before are not taken for this one's.
        PlayerProfileScreenManager.ShowPicture(logoImg, AllianceUi.LogoFolder, "alliance_logo_bg");
        foreach (var t in new[] { nameTxt, memberTxt, powerTxt, trophyTxt, descTxt })
            TextPic.Write(t, "");
        TextPic.Write(leaderTxt, AllianceUi.Leader(""));
        // Kept to recognise the answer. If the player opens alliance A and then B, A's late answer
        // finds B's id in AllianceInfoObj and is dropped.
        string id = info.AllianceId;
        AllianceSystem.GetAllianceInfo(id, data =>
        {
            if (isDestroyed || data?["result"] is not System.Text.Json.Nodes.JsonObject document || AllianceInfoObj?.AllianceId != id)
                return;
            if (AllianceManager.Read(document) is not { } fetched)
                return;
            // The fetched record replaces the one the caller set before anything is drawn, as
            // BuildMembers reads it from here.
            AllianceInfoObj = fetched;
            loadingObj?.SetActive(false);
            AllianceUi.FillHeader(AllianceInfoObj, logoImg, nameTxt, leaderTxt, memberTxt, powerTxt, trophyTxt);
            descTxt?.GetComponent<TextPic>()?.SetUntrusted(AllianceInfoObj.AllianceDesc);
            BuildMembers();
        });
    }

    /// <summary>After a member was removed: the member rows of the same alliance from the given record.</summary>
    public void RefreshMembers(AllianceInfo allianceInfo)
    {
        // A record of another alliance is ignored, so a late update does not replace the members
        // on view.
        if (AllianceInfoObj?.AllianceId != allianceInfo.AllianceId)
            return;
        AllianceInfoObj = allianceInfo;
        BuildMembers();
    }

    public IEnumerable<GameObject> MemberRows => memberContent?.children ?? [];

    /// <summary>
    /// Destroys the old rows and builds new ones from AllianceInfoObj, in the order of its members.
    /// It runs after a fetch and after a member's removal.
    /// </summary>
    private void BuildMembers()
    {
        if (memberContent == null || memberRowTemplate == null || AllianceInfoObj is not { } info)
            return;
        foreach (var row in memberContent.children.ToList())
            GameObject.Destroy(row);
        string me = MyProfile.Instance.PlayerId ?? "";
        // Leader here means that the alliance is the player's own and that the player owns it; the
        // context menu of the other members' rows depends on it.
        bool leaderOfThis = AllianceUi.IsMine(info) && info.OwnerId == me;
        foreach (var member in info.Members.Values)
        {
            var row = memberRowTemplate(memberContent);
            row.name = member.ID;
            LeaderboardRows.Set(row, "player_level_val", member.PlayerLevel.ToString(CultureInfo.InvariantCulture));
            // The name is a player's text and goes through SetUntrusted, with the star for the
            // owner appended to it.
            LeaderboardRows.SetUntrusted(row, "player_name", member.Name + (member.IsOwner ? " ★" : ""));
            LeaderboardRows.Set(row, "val", "#TROPHY " + Utility.FormatNumber(member.Trophies, 2));
            LeaderboardRows.Set(row, "rank_val", member.Rank.ToString(CultureInfo.InvariantCulture));
            // Written just for members who are online; other rows keep what the template has
            // there.
            if (member.IsOnline)
                LeaderboardRows.Set(row, "status", AllianceUi.Txt("online_txt"));
            row.SetActive(true);
            // The player's own row is coloured and skipped before the click handler is added, so
            // it opens no menu.
            if (member.ID == me)
            {
                LeaderboardRows.Colour(row, "player_level_val", "player_name", "val", "rank_val");
                continue;
            }
            var button = row.GetComponent<Button>();
            // Made anew for each row, so each click handler keeps its own member.
            var basic = new PlayerBasicInfo(member.ID, member.Name, member.AvatarImageName);
            button?.onClick.AddListener(() => AllianceUi.OpenContextMenu(profileContextPopup, basic, leaderOfThis ? 266 : 10));
        }
    }

    /// <summary>Apply and join send the same request: the server decides.</summary>
    public void ApplyBtnDelegate() => JoinBtnDelegate();

    public void JoinBtnDelegate()
    {
        if (AllianceInfoObj != null)
            AllianceUi.Join(AllianceInfoObj, "successfully_applied_txt");
    }
}

/// <summary>The player's own alliance: its header and note, and where it leads (members, chat, strikes, the
/// alliance boards, the search) and leaving it.</summary>
public class MyAllianceScreen : BaseScreen
{
    public Image? logoImg;
    public Text? nameTxt;
    public Text? leaderTxt;
    public Text? memberTxt;
    public Text? powerTxt;
    public Text? trophyTxt;
    public Text? noteTxt;
    public ScrollRect? scrollArea;
    public GameObject? settingsBtn;
    public AllianceSettingsScreen? allianceSettingsScr;
    public AllianceDonationsScreen? allianceDonationsScr;

    /// <summary>Redraws from the stored record at once, and again when "GetMyAlliance" answers.</summary>
    public void RefreshScreen()
    {
        // The stored record fills the screen immediately, so it is not empty while the request
        // runs.
        UpdateScreen();
        AllianceManager.Instance.LoadMyAllianceInfo(() =>
        {
            // Draws again just when the screen still exists and is visible. It calls Draw and not
            // UpdateScreen, as the tab is already marked.
            if (!isDestroyed && gameObject.activeInHierarchy)
                Draw();
        });
    }

    public override void UpdateScreen()
    {
        if (m_menuManager?.bottomPanelMgr?.allianceToggle is { isOn: false } toggle)
            toggle.SetIsOnWithoutNotify(true);
        Draw();
    }

    private void Draw()
    {
        // Without an alliance the last drawn contents stay untouched.
        if (AllianceManager.Instance.MyAllianceInfo is not { } info)
            return;
        AllianceUi.FillHeader(info, logoImg, nameTxt, leaderTxt, memberTxt, powerTxt, trophyTxt);
        noteTxt?.GetComponent<TextPic>()?.SetUntrusted(info.AllianceNote);
        // Just the owner sees the settings button. SettingsBtnDelegate compares the owner again,
        // because the record may have changed since this draw.
        settingsBtn?.SetActive(info.OwnerId == MyProfile.Instance.PlayerId);
    }

    /// <summary>The leader's settings of the alliance.</summary>
    public void SettingsBtnDelegate()
    {
        SoundController.Click();
        if (allianceSettingsScr != null && AllianceManager.Instance.MyAllianceInfo?.OwnerId == MyProfile.Instance.PlayerId)
            m_menuManager?.ShowScreen(allianceSettingsScr, true);
    }

    /// <summary>What each member received and gave.</summary>
    public void DonationsBtnDelegate()
    {
        SoundController.Click();
        if (allianceDonationsScr != null)
            m_menuManager?.ShowScreen(allianceDonationsScr, true);
    }

    public void MembersBtnDelegate()
    {
        SoundController.Click();
        if (AllianceManager.Instance.MyAllianceInfo is not { } info || m_menuManager?.screenList.allianceInfoScr is not { } screen)
            return;
        // Must be set before ShowScreen, because the details screen reads it in UpdateScreen. The
        // stored record supplies the id, and the screen then fetches the members afresh.
        screen.AllianceInfoObj = info;
        m_menuManager.ShowScreen(screen, true);
    }

    public void ChatBtnDelegate()
    {
        SoundController.Click();
        if (m_menuManager?.screenList.chatScr is { } chat)
            m_menuManager.ShowScreen(chat, true);
    }

    public void StrikeListBtnDelegate() =>
        AllianceUi.ShowWithTab(m_menuManager?.screenList.battleGroundScr, m_menuManager?.screenList.battleGroundScr?.strikeListToggle);

    /// <summary>The alliance's feed: the alerts screen opens on its feed tab and stays there.</summary>
    public void FeedBtnDelegate()
    {
        SoundController.Click();
        if (m_menuManager?.screenList.notificationsScrMgr is not { } alerts)
            return;
        // Cleared before the screen is shown, so that the feed tab chosen below is not replaced by
        // an automatic choice.
        alerts.AutoTabActivateFlag = false;
        m_menuManager.ShowScreen(alerts, true);
        // Set through isOn and not SetIsOnWithoutNotify, so that the toggle's listeners run and
        // the tab really changes.
        if (alerts.feedToggle != null)
            alerts.feedToggle.isOn = true;
    }

    public void LeaderboardBtnDelegate() =>
        AllianceUi.ShowWithTab(m_menuManager?.screenList.leaderboardScrMgr, m_menuManager?.screenList.leaderboardScrMgr?.alliancesToggle);

    public void SearchBtnDelegate()
    {
        SoundController.Click();
        if (m_menuManager?.screenList.searchAndJoinAllianceScr is { } search)
            m_menuManager.ShowScreen(search, true);
    }

    public void LeaveBtnDelegate()
    {
        SoundController.Click();
        InfoPopup.Instance?.Show(AllianceUi.Txt("leave_alliance_title_txt"), AllianceUi.Txt("leave_alliance_msg_txt"), InfoPopup.eInfoPopupType.YESNO, answer =>
        {
            // Any answer other than yes leaves everything as it is.
            if (answer != InfoPopup.eInfoPopupCallback.YES)
                return;
            AllianceManager.Instance.LeaveAlliance(() =>
            {
                // Back to the top (1 is the upper end, 0 the lower), so the screen does not open
                // scrolled down for the next alliance.
                if (scrollArea != null)
                    scrollArea.verticalNormalizedPosition = 1;
                if (m_menuManager?.screenList.searchAndJoinAllianceScr is not { } search)
                    return;
                // The way back is set to home by hand, because the previous screen belongs to the
                // alliance just left. The call below passes false, where ordinary navigation in
                // these screens passes true.
                search.backScreenObj = m_menuManager.screenList.homeScr;
                m_menuManager.ShowScreen(search, false);
            });
        });
    }
}

/// <summary>Founding an alliance: a name of the accepted characters, checked free on the server, for the creation
/// cost in gold, which the server takes on success (the game mirrors it).</summary>
public sealed class CreateAlliancePopup : BasePopup
{
    public InputField? nameField;
    public GameObject? availableMark;
    public Text? costTxt;
    public Button? createBtn;
    public Text? statusTxt;
    public Text? typeTxt;

    /// <summary>
    /// The search screen overwrites this before it shows the popup. It is both the price on display
    /// and the gold taken after success.
    /// </summary>
    public int CreationCost { get; set; } = 100;

    /// <summary>The admission the new alliance gets: open to all, or by application (set once it is founded).</summary>
    public eAllianceType AllianceType { get; private set; }

    private void OnCreate()
    {
        if (nameField == null)
            return;
        // Filters each character as it is typed; returning '\0' makes the field drop it.
        nameField.onValidateInput = (_, _, c) => AllianceRules.IsNameChar(c) ? c : '\0';
        // Typing a name may take the player away from the game for a while (a keyboard, a look elsewhere).
        nameField.onSelect.AddListener(() => Utility.GameReloadTime = NameEntryAbsence);
    }

    /// <summary>The absence allowed before the game reloads while a name is typed, and otherwise.</summary>
    public const int NameEntryAbsence = 300, UsualAbsence = 30;

    private void OnShow()
    {
        TextPic.Write(statusTxt, "");
        TextPic.Write(costTxt, "#GOLD " + CreationCost.ToString(CultureInfo.InvariantCulture));
        // Creating stays off until the server has confirmed a name in NameEntered.
        if (createBtn != null)
            createBtn.interactable = false;
        availableMark?.SetActive(false);
        // A choice from an earlier opening does not carry over; it is reset before ShowType writes
        // it.
        AllianceType = eAllianceType.Open;
        ShowType();
    }

    public void TypeBtnDelegate()
    {
        SoundController.Click();
        // Kept locally for now; it reaches the server from CreateBtnDelegate, after the alliance
        // exists.
        AllianceType = AllianceType == eAllianceType.Open ? eAllianceType.Close : eAllianceType.Open;
        ShowType();
    }

    private void ShowType() =>
        TextPic.Write(typeTxt, string.Format(CultureInfo.InvariantCulture, AllianceUi.Txt("custom_alliance_admission_txt"),
            AllianceUi.Txt(AllianceType == eAllianceType.Open ? "alliance_open_txt" : "alliance_closed_txt")));

    public void NameEntered(string text)
    {
        // Ends the longer absence that selecting the field allowed. It comes first, so it also
        // applies when the name turns out too short.
        Utility.GameReloadTime = UsualAbsence;
        string name = text.Trim();
        // A short name is refused without asking the server. The button and the mark are reset
        // too, as they may still stand for an earlier name that was free.
        if (name.Length < AllianceRules.MinNameLength)
        {
            TextPic.Write(statusTxt, AllianceUi.Txt("commander_name_error_txt"));
            if (createBtn != null)
                createBtn.interactable = false;
            availableMark?.SetActive(false);
            return;
        }
        TextPic.Write(statusTxt, "");
        m_menuManager?.ShowConnectingStatus();
        AllianceSystem.CheckAllianceNameAvailable(name, available =>
        {
            // Comes before the check below, so that an outdated answer also takes the connecting
            // status away.
            m_menuManager?.HideConnectingStatus();
            // The answer counts just for the name it was asked for. If "Alpha" was checked and the
            // field now says "Beta", Alpha's result must not enable the button.
            if (isDestroyed || (nameField?.text ?? "").Trim() != name)
                return;
            availableMark?.SetActive(available);
            if (createBtn != null)
                createBtn.interactable = available;
            if (!available)
                TextPic.Write(statusTxt, AllianceUi.Txt("name_taken_txt"));
        });
    }

    public void CreateBtnDelegate()
    {
        SoundController.Click();
        // Trimmed like the name in NameEntered, so the name sent is the one that was checked.
        string name = (nameField?.text ?? "").Trim();
        m_menuManager?.ShowConnectingStatus();
        AllianceManager.Instance.CreateAlliance(name, (success, error) =>
        {
            // Comes before the early returns, so the connecting status goes away on success, on
            // failure and when the popup is gone.
            m_menuManager?.HideConnectingStatus();
            if (isDestroyed)
                return;
            if (!success)
            {
                // After a failure the popup stays open for another try and no gold is taken.
                TextPic.Write(statusTxt, AllianceUi.Txt("create_alliance_fail_txt"));
                return;
            }
            // The server took the cost; the game takes it too, and the server pairs the report with its price.
            MyProfile.Instance.CurrencyBalance.SubtrackGold(CreationCost);
            // CreateAlliance takes just the name, so the admission is set by a second request once
            // the alliance exists. Open needs none.
            if (AllianceType == eAllianceType.Close)
                AllianceManager.Instance.UpdateAllianceRequirements(eAllianceType.Close, 1, 0, () => { });
            CloseDelegate();
            var menu = m_menuManager;
            if (menu?.screenList.myAllianceScr is { } mine)
            {
                // Back leads home and not to the search screen, which is meant for players without
                // an alliance. It is set before ShowScreen, as in the leaving path.
                mine.backScreenObj = menu.screenList.homeScr;
                menu.ShowScreen(mine, false);
            }
            // Shown last, so the congratulation appears over the new alliance's screen.
            InfoPopup.Instance?.Show(AllianceUi.Txt("congratulations_txt"),
                TextPic.Format(AllianceUi.Txt("custom_alliance_leader_txt"), name), InfoPopup.eInfoPopupType.OK, null);
        });
    }
}
