using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.player;

namespace Korvane.Game.military;

/// <summary>Small thumbnails of the player's owned captains of one command, with their ranks.</summary>
public sealed class CommandingPanel : BasePanel
{
    public eUnitCommandType captainCommandType;
    public GameObject? commandingList;
    public GameObject? thumbTemplate;
    /// <summary>Says that no captain of the player commands here, shown while no thumbnail is.</summary>
    public GameObject? noCaptainTxtObj;

    private readonly Dictionary<string, GameObject> m_captainThumbList = [];

    public IReadOnlyDictionary<string, GameObject> CaptainThumbList => m_captainThumbList;

    private void OnShow()
    {
        if (MyProfile.Instance.CaptainsMgrObj is not { } captains || commandingList == null || thumbTemplate == null)
            return;
        foreach (var captain in captains.CaptainsList)
        {
            if (!captain.IsOwn || captain.CaptainCommandType != captainCommandType)
                continue;
            if (!m_captainThumbList.TryGetValue(captain.CaptainID, out var thumb))
            {
                thumb = GameObject.Instantiate(thumbTemplate, commandingList);
                thumb.name = captain.CaptainID;
                thumb.SetActive(true);
                LeaderUi.Picture(thumb.Find("captain_icon")?.GetComponent<Image>(), CaptainPanel.ListingFolder + captain.CaptainImageName);
                m_captainThumbList[captain.CaptainID] = thumb;
            }
            TextPic.Write(thumb.Find("captain_rank")?.GetComponent<Text>(), LeaderUi.Format("custom_rank_txt", captain.CurrentRank));
        }
        noCaptainTxtObj?.SetActive(m_captainThumbList.Count == 0);
    }
}

/// <summary>The captains screen, the one other features open: the captains list and the commanding panels.</summary>
public sealed class CaptainsScreenManager : BaseScreen
{
    public CaptainsListingPanel? captainsListingPanel;
}

/// <summary>The leaders screen: a captains tab and a mercenaries tab, each holding its list.</summary>
public sealed class LeadersScreenManager : BaseScreen
{
    public Toggle? captainsToggle;
    public Toggle? mercenariesToggle;
    public CaptainsListingPanel? captainsListingPanel;
    public MercenariesListingPanel? mercenariesListingPanel;

    private void OnShow() => ToggleDelegate();

    /// <summary>The tab handler: each tab shows its own list.</summary>
    public void ToggleDelegate()
    {
        bool mercs = mercenariesToggle?.isOn == true;
        captainsListingPanel?.gameObject.SetActive(!mercs);
        mercenariesListingPanel?.gameObject.SetActive(mercs);
        if (mercs)
            m_menuManager?.ftueMgr?.TriggerFTUE(261);
    }
}
