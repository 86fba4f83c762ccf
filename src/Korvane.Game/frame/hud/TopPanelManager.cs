/*
 * Shows the player's level, XP, power, population, trophies and money in the top bar and turns
 * taps on it into screens, popups and tips. The bar that claims the scene instance sets the money
 * counters and subscribes to the player values in OnCreate, fills the other labels in OnFirstFrame
 * and unsubscribes in OnDestroyed. After that each change of a value calls its Update method,
 * which reads the current figure from the player's profile or level manager. The cash-flow line
 * has no such event and is rewritten by a routine about once a second.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.frame.widgets;
using Korvane.Game.player;
using Korvane.Game.store;

namespace Korvane.Game.frame.hud;

/// <summary>
/// The top bar: screen title and back button, avatar, level and XP, power, population, trophies, the animated cash
/// and gold counters and the cash-flow line. It shows what the player's observable values hold and refreshes on
/// their change; the economy clock (<see cref="EconomyClock"/>) collects the earnings.
/// </summary>
public sealed class TopPanelManager : BaseUI
{
    private static readonly SceneInstance<TopPanelManager> s_instance = new();
    private static readonly WaitForSeconds s_secondWait = new(1f);

    /// <summary>
    /// These parts are assigned from outside, by TopPanelBuilder.Build. The methods test a part for
    /// null before using it, so a bar lacking one still runs.
    /// </summary>
    public Text? screenTitle;
    public UIElementMovementTransition? backBtn;
    public Image? profileImg;
    public UIElementMovementTransition? playerProfilePanel;
    public Text? playerLevelTxt;
    public Slider? xpBar;
    public Text? playerXPTxt;
    public Text? playerPowerTxt;
    public Text? populationTxt;
    public Text? playerTrophiesTxt;
    public Vector3 powerTooltipAnchor;
    public Vector3 populationTooltipAnchor;
    public Vector3 trophiesTooltipAnchor;
    public NumberChangeNotification? cashTxt;
    public NumberChangeNotification? goldTxt;
    public Text? cashFlowTxt;
    public PlayerProfileScreenManager? playerProfileScrMgr;
    public CashFlowDetailPopup? cashFlowDetailPopup;

    private readonly RaycastLock m_raycastLock = new();

    public static TopPanelManager? Instance => s_instance.Value;

    /// <summary>True once the economy clock's once-per-second collection runs.</summary>
    public bool IsPolling => EconomyClock.Instance?.IsPolling == true;

    private void OnCreate()
    {
        // A bar that fails to claim the instance stops here and never subscribes; OnFirstFrame and
        // OnDestroyed make the matching check through Instance.
        if (!s_instance.Claim(this))
            return;
        var balance = MyProfile.Instance.CurrencyBalance;
        // SetNumber also hands over the format with its icon marker. Later updates pass only the
        // number through SetNewNumber, so this call has to come first.
        cashTxt?.SetNumber(balance.BalanceCash, "#CASH {0}");
        goldTxt?.SetNumber(balance.BalanceGold, "#GOLD {0}");
        PlayerValues.Cash.AddListener(UpdateCashPanel);
        PlayerValues.Gold.AddListener(UpdateGoldPanel);
        PlayerValues.Level.AddListener(UpdateLevelPanel);
        PlayerValues.Power.AddListener(UpdatePower);
        PlayerValues.Population.AddListener(UpdatePopulation);
        PlayerValues.Trophies.AddListener(UpdateTrophies);
    }

    private void OnFirstFrame()
    {
        if (Instance != this)
            return;
        // The money counters are missing from this list because OnCreate has already set them.
        UpdateProfileImage();
        UpdateLevelPanel();
        UpdatePopulation();
        // UpdatePower only reads the stored figure, so it must be recomputed first. The direct
        // call after it writes the label even if the recomputed value turns out unchanged.
        MyProfile.Instance.RecomputePower();
        UpdatePower();
        UpdateTrophies();
        StartRoutine(CashFlowLine());
    }

    private void OnDestroyed()
    {
        // Checked before Release, while Instance can still tell whether this bar was the one that
        // subscribed. Every listener added in OnCreate needs its counterpart here, or the static
        // values would go on calling a destroyed bar.
        if (Instance == this)
        {
            PlayerValues.Cash.RemoveListener(UpdateCashPanel);
            PlayerValues.Gold.RemoveListener(UpdateGoldPanel);
            PlayerValues.Level.RemoveListener(UpdateLevelPanel);
            PlayerValues.Power.RemoveListener(UpdatePower);
            PlayerValues.Population.RemoveListener(UpdatePopulation);
            PlayerValues.Trophies.RemoveListener(UpdateTrophies);
        }
        s_instance.Release(this);
    }

    // ---------------------------------------------------------------- the cash-flow line

    // The line counts down to the next hourly collection, which the economy clock makes.
    private IEnumerator CashFlowLine()
    {
        // Waits for the end of the frame, writes, then pauses a second, so a change in cash flow
        // can take about that long to appear.
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            UpdateCashFlowLine();
            yield return s_secondWait;
        }
    }

    // The English form while no text table is loaded.
    private static string CashFlowFormat() =>
        LangaugesTextManager.Instance.GetTextById("cust_cash_flow_in_txt") is { Length: > 0 } format ? format : "+{0} in {1}";

    private void UpdateCashFlowLine()
    {
        if (cashFlowTxt == null)
            return;
        var me = MyProfile.Instance;
        long flow = me.StatsObj?.CashFlow ?? 0;
        // A zero or negative flow, or missing stats (counted as 0), blanks the line. The remaining
        // time is held at 0 or above, so a collection that is already due does not show a negative
        // time. A translated format must keep {0} for the amount and {1} for the time.
        cashFlowTxt.text = flow <= 0 ? ""
            : string.Format(CultureInfo.InvariantCulture, CashFlowFormat(), Utility.FormatNumber(flow, 1),
                Utility.FormatTime(Math.Max(0, me.TimeRemainingForCashFlowCollection)));
    }

    // ---------------------------------------------------------------- refresh operations

    /// <summary>While the earnings popup shows the earnings of the time away, the counter keeps the old balance.</summary>
    public void UpdateCashPanel()
    {
        // A change skipped here is not remembered: the counter catches up only when this method is
        // called again after the hold ends. Without an economy clock nothing is held and the
        // counter updates.
        if (EconomyClock.Instance?.HoldsEarnings != true)
            cashTxt?.SetNewNumber(MyProfile.Instance.CurrencyBalance.BalanceCash);
    }

    public void UpdateGoldPanel() => goldTxt?.SetNewNumber(MyProfile.Instance.CurrencyBalance.BalanceGold);

    public void UpdateLevelPanel()
    {
        var levels = PlayerLevelManager.Instance;
        var lang = LangaugesTextManager.Instance;
        // An unknown text id gives an empty format and so an empty label; there is no English
        // fallback as in the cash-flow line.
        Assign(playerLevelTxt, string.Format(CultureInfo.InvariantCulture, lang.GetTextById("custom_level_number"), levels.CurrentPlayerLevel));
        if (xpBar != null)
        {
            // The range is set before the value, so the new XP is not measured against the
            // previous level's maximum.
            xpBar.maxValue = levels.RequiredXP;
            xpBar.value = levels.CurrentXP;
        }
        // A requirement of 0 means the top level is reached, and the maxed text replaces the
        // fraction. Otherwise 150 XP of 400 gives "#X#P 150/400", where #X#P is the marker for the
        // XP icon.
        string xp = levels.RequiredXP == 0
            ? string.Format(CultureInfo.InvariantCulture, "#X#P {0}", lang.GetTextById("maxed_txt"))
            : string.Format(CultureInfo.InvariantCulture, "#X#P {0}/{1}", levels.CurrentXP, levels.RequiredXP);
        Assign(playerXPTxt, xp);
    }

    public void UpdatePower() => Assign(playerPowerTxt, "#POWER " + Utility.FormatNumber(MyProfile.Instance.Power, 2));

    public void UpdatePopulation()
    {
        var me = MyProfile.Instance;
        // A unit or property manager that does not exist yet counts as 0, so the label can be
        // written before either is there.
        long size = me.UnitMgrObj?.GetTotalUnitsSize() ?? 0;
        long capacity = me.PropertiesMgrObj?.PopulationCapacity ?? 0;
        Assign(populationTxt, "#POPULATION " + Utility.FormatNumber(size, 1) + "/" + Utility.FormatNumber(capacity, 1));
    }

    public void UpdateTrophies() => Assign(playerTrophiesTxt, "#TROPHY " + MyProfile.Instance.Trophies.ToString(CultureInfo.InvariantCulture));

    public void UpdateProfileImage()
    {
        // Without an avatar name the current picture stays as it is.
        if (profileImg == null || MyProfile.Instance.AvatarImageName is not { Length: > 0 } name)
            return;
        string path = "images/avatars/" + name;
        // A missing picture keeps the previous one.
        if (engine.Resources.ImageFile(path) == null)
            return;
        profileImg.sprite = path;
        // The avatar button was built with a panel colour; white lets the picture show in its own
        // colours.
        profileImg.color = Korvane.Engine.Core.Color.white;
        profileImg.preserveAspect = false;
    }

    // ---------------------------------------------------------------- navigation and chrome

    public void UpdateScreenTitle(string title)
    {
        if (screenTitle != null)
            TextPic.Assign(screenTitle, title);
        if (backBtn == null)
            return;
        // Reads the current screen, so the menu must have switched screens and set the back link
        // before it calls this. With no menu or no current screen the button moves out.
        if (m_menuManager?.CurrentScreen?.backScreenObj == null)
            backBtn.MoveOut();
        else
            backBtn.MoveIn();
    }

    public void BackBtnDelegate() => m_menuManager?.BackScreenDelegate();

    /// <summary>The tutorial's input lock: remembers every graphic's raycast flag under the bar and switches it off.</summary>
    public void SaveRaycastTarget() => m_raycastLock.Save(gameObject);

    /// <summary>
    /// Puts back the flags recorded by SaveRaycastTarget rather than switching everything on, so
    /// graphics that ignored taps before, such as the counter labels, still do.
    /// </summary>
    public void ResetRaycastTarget() => m_raycastLock.Restore();

    // ---------------------------------------------------------------- buttons

    public void PlayerProfileDelegate()
    {
        if (m_menuManager?.screenList.playerProfileScr is { } screen)
            m_menuManager.ShowScreen(screen, true);
    }

    public void PowerClickDelegate() => Tip(eToolTipsAlignment.TopLeft, powerTooltipAnchor, "power_tt_info_txt");

    public void PopulationClickDelegate() => Tip(eToolTipsAlignment.TopLeft, populationTooltipAnchor, "population_tt_info_txt");

    public void TrophiesClickDelegate() => Tip(eToolTipsAlignment.TopRight, trophiesTooltipAnchor, "trophies_tt_info_txt");

    public void ShieldPanelDelegate()
    {
        SoundController.Click();
        // With a back link: the boosters screen has no tab of its own, so without one it would be a dead end.
        if (m_menuManager?.screenList.boostersScrMgr is { } screen)
            m_menuManager.ShowScreen(screen, true);
    }

    public void SupplyPanelDelegate() => ShowItemsShop(eInventoryItemType.Supplies);

    public void AmmoPanelDelegate() => ShowItemsShop(eInventoryItemType.Ammo);

    public void CashPanelDelegate()
    {
        SoundController.Click();
        if (m_menuManager == null)
            return;
        // An open popup is closed first, so the cash-flow popup does not have to queue behind it.
        // The popup stored on the bar is preferred, with the menu's own list as fallback.
        m_menuManager.CurrentPopup?.CloseDelegate();
        if ((cashFlowDetailPopup ?? m_menuManager.popupList.cashFlowDetailPopup) is { } popup)
            m_menuManager.ShowPopupInQueue(popup);
    }

    public void GoldPanelDelegate()
    {
        SoundController.Click();
        if (m_menuManager?.screenList.shopScr is not { } shop)
            return;
        // The screen is shown before its tab is picked, so this choice overrides any tab selected
        // while the shop opens.
        m_menuManager.ShowScreen(shop, true);
        if (shop.shopToggle != null)
            shop.shopToggle.isOn = true;
    }

    /// <summary>
    /// Opens the shop on the player's own items if they hold a pack of this type, otherwise on the
    /// store. Tapping ammo with no ammo pack owned therefore lands on the store tab. The type
    /// decides only the tab and is not passed to the shop.
    /// </summary>
    private void ShowItemsShop(eInventoryItemType packType)
    {
        SoundController.Click();
        if (m_menuManager?.screenList.shopScr is not { } shop)
            return;
        m_menuManager.ShowScreen(shop, true);
        var tab = InventorySystem.Instance.OwnsPackOfType(packType) ? shop.myItemsToggle : shop.itemsStoreToggle;
        if (tab != null)
            tab.isOn = true;
    }

    /// <summary>
    /// The text is looked up at each tap, so a tip follows the language selected at that moment.
    /// </summary>
    private static void Tip(eToolTipsAlignment alignment, Vector3 anchor, string textId) =>
        TopTipsManager.Show(alignment, anchor, LangaugesTextManager.Instance.GetTextById(textId));


    /// <summary>
    /// TextPic.Assign throws on a null target, hence the check. Markers such as #POWER turn into
    /// icons only on a label that has a TextPic; a plain one shows them as written, unless Arabic
    /// text makes Assign add the component.
    /// </summary>
    private static void Assign(Text? text, string value)
    {
        if (text != null)
            TextPic.Assign(text, value);
    }
}
