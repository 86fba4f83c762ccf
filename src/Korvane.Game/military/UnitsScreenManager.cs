using System.Globalization;
using Korvane.Engine.Audio;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.frame.widgets;
using Korvane.Game.player;

namespace Korvane.Game.military;

/// <summary>
/// The units screen: the player's army, navy, airforce and missile kinds on four tabs, one card per kind, with each
/// command's command capacity and the population it fills. Cards are built once, on the screen's first frame, from
/// the roster (whose kinds never change, only their numbers). Other features open it on a tab and a kind.
/// </summary>
public class UnitsScreenManager : BaseScreen
{
    public Toggle? armyToggle;
    public Toggle? navyToggle;
    public Toggle? airForceToggle;
    public Toggle? missilesToggle;
    public GameObject? armyUpgradingIcon;
    public GameObject? navyUpgradingIcon;
    public GameObject? airForceUpgradingIcon;
    public GameObject? missilesUpgradingIcon;
    public Text? armyTotalCommandingCapacityTxt;
    public Text? armyCurrentUnitSizeTxt;
    public Text? navyTotalCommandingCapacityTxt;
    public Text? navyCurrentUnitSizeTxt;
    public Text? airforceTotalCommandingCapacityTxt;
    public Text? airforceCurrentUnitSizeTxt;
    public Text? missilesTotalCommandingCapacityTxt;
    public Text? missilesCurrentUnitSizeTxt;
    public GameObject? armyPanel;
    public GameObject? navyPanel;
    public GameObject? airForcePanel;
    public GameObject? missilesPanel;
    public GameObject? unitInfoTemplate;
    public UnitDeployPopup? unitDeployPopup;
    public MissileDeployPopup? missileDeployPopup;

    /// <summary>The popup that buys and upgrades the kind.</summary>
    public UnitPopupBase? PopupFor(UnitInfo? unit) => UnitPopupBase.For(unit, unitDeployPopup, missileDeployPopup);

    public const int MissilesIntroStep = 271;

    private readonly Dictionary<string, UnitInfoPanel> m_unitPanelList = new(StringComparer.Ordinal);
    private string m_scrollToId = "";
    private AudioSource? m_scrAudioSource;

    public string? ScrollToId { get => m_scrollToId; set => m_scrollToId = value ?? ""; }

    public IReadOnlyDictionary<string, UnitInfoPanel> UnitPanelList => m_unitPanelList;

    private void OnFirstFrame() => BuildCards();

    private void OnShow()
    {
        m_scrAudioSource = SoundController.Instance?.PlayClip(eSoundType.UnitScrActive);
        // A level reached while the screen is shown unlocks its kinds at once.
        PlayerValues.Level.AddListener(UpdateListing);
        BuildCards();
        UpdateListing();
        UpdateInfo();
    }

    private void OnHide()
    {
        PlayerValues.Level.RemoveListener(UpdateListing);
        if (SoundController.Instance is { } sound)
            sound.FadeOutSFX(m_scrAudioSource);
    }

    /// <summary>One card per kind of the four commands, in roster order, once.</summary>
    private void BuildCards()
    {
        var roster = MyProfile.Instance.UnitMgrObj;
        if (roster == null || unitInfoTemplate == null || m_unitPanelList.Count > 0)
            return;
        foreach (var command in (ReadOnlySpan<eUnitCommandType>)[eUnitCommandType.Army, eUnitCommandType.Navy, eUnitCommandType.Airforce, eUnitCommandType.Missiles])
        {
            var container = Container(command);
            if (container == null)
                continue;
            foreach (var unit in roster.UnitList)
            {
                if (unit.UnitCommandType != command || m_unitPanelList.ContainsKey(unit.ID))
                    continue;
                var copy = GameObject.Instantiate(unitInfoTemplate, container);
                copy.name = unit.ID;
                copy.SetActive(true);
                // The card scrolls into view inside its own command's list.
                if (copy.GetComponent<MakeMeVisibleInScroll>() is { } snap)
                    snap.scrollRect = container.GetComponentInParent<ScrollRect>();
                var card = copy.GetComponent<UnitInfoPanel>()!;
                card.FillDetails(unit, this);
                m_unitPanelList[unit.ID] = card;
            }
        }
    }

    private GameObject? Container(eUnitCommandType command) => command switch
    {
        eUnitCommandType.Army => armyPanel,
        eUnitCommandType.Navy => navyPanel,
        eUnitCommandType.Airforce => airForcePanel,
        eUnitCommandType.Missiles => missilesPanel,
        _ => null,
    };

    /// <summary>The upgrading mark of the command whose kind upgrades, then every card.</summary>
    public void UpdateListing()
    {
        armyUpgradingIcon?.SetActive(false);
        navyUpgradingIcon?.SetActive(false);
        airForceUpgradingIcon?.SetActive(false);
        missilesUpgradingIcon?.SetActive(false);
        if (MyProfile.Instance.UnitMgrObj?.AnyUnitUpgrading is { } running)
        {
            var mark = running.UnitCommandType switch
            {
                eUnitCommandType.Army => armyUpgradingIcon,
                eUnitCommandType.Navy => navyUpgradingIcon,
                eUnitCommandType.Airforce => airForceUpgradingIcon,
                eUnitCommandType.Missiles => missilesUpgradingIcon,
                _ => null,
            };
            mark?.SetActive(true);
        }
        foreach (var card in m_unitPanelList.Values)
            card.UpdatePanel();
    }

    /// <summary>Each command's command capacity and the population its ready units fill.</summary>
    public void UpdateInfo()
    {
        Command(eUnitCommandType.Army, armyTotalCommandingCapacityTxt, armyCurrentUnitSizeTxt);
        Command(eUnitCommandType.Navy, navyTotalCommandingCapacityTxt, navyCurrentUnitSizeTxt);
        Command(eUnitCommandType.Airforce, airforceTotalCommandingCapacityTxt, airforceCurrentUnitSizeTxt);
        Command(eUnitCommandType.Missiles, missilesTotalCommandingCapacityTxt, missilesCurrentUnitSizeTxt);
    }

    private static void Command(eUnitCommandType command, Text? capacityTxt, Text? sizeTxt)
    {
        var lang = LangaugesTextManager.Instance;
        var me = MyProfile.Instance;
        TextPic.Write(capacityTxt, string.Format(CultureInfo.InvariantCulture, lang.GetTextById("custom_total_commanding_capacity_txt"), "#POPULATION",
            Utility.FormatNumber(CommandCapacity(me, command), 1)));
        TextPic.Write(sizeTxt, string.Format(CultureInfo.InvariantCulture, lang.GetTextById("custom_current_unit_size_txt"), "#POPULATION",
            Utility.FormatNumber(me.UnitMgrObj?.GetTotalUnitsSize(command) ?? 0, 1)));
    }

    /// <summary>The owned captains' command capacity for a command; none without captains.</summary>
    internal static long CommandCapacity(Profile profile, eUnitCommandType command) => profile.CaptainsMgrObj?.GetCommandCapacity(command) ?? 0;

    /// <summary>Switches to the command's tab (other commands keep the tab) and brings the pending kind into view.</summary>
    public void ActivatePanel(eUnitCommandType command)
    {
        var toggle = command switch
        {
            eUnitCommandType.Army => armyToggle,
            eUnitCommandType.Navy => navyToggle,
            eUnitCommandType.Airforce => airForceToggle,
            eUnitCommandType.Missiles => missilesToggle,
            _ => null,
        };
        if (toggle != null)
            toggle.isOn = true;
        CancelInvoke(nameof(ScrollToItem));
        Invoke(nameof(ScrollToItem), ScrollToItem, 0.1f);
    }

    private void ScrollToItem()
    {
        if (m_scrollToId.Length == 0)
            return;
        if (m_unitPanelList.TryGetValue(m_scrollToId, out var card))
            card.GetComponent<MakeMeVisibleInScroll>()?.SnapMe();
        m_scrollToId = "";
    }

    public void MissilesToggleChangeDelegate()
    {
        if (missilesToggle is { isOn: true })
            m_menuManager?.ftueMgr?.TriggerFTUE(MissilesIntroStep);
    }

}
