/*
 * Shows one premium captain as a card in the captains list and leads to the popup where it is
 * recruited or ranked up. FillDetails binds the card to a captain and its list, then Refresh picks
 * one of four states: locked by player level, recruitable, owned with a further rank, or owned at
 * the highest rank. The recruit, rank-up and info buttons all end in Open, which hands the captain
 * and this card to the list's premium popup. After a purchase that popup calls UpdatePanel, so the
 * card follows the new state without being filled again.
 */
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.player;

namespace Korvane.Game.military;

/// <summary>The card of a captain bought and ranked up with gold, one rank at a time from each rank's level.</summary>
public sealed class PremiumCaptainPanel : BasePanel
{
    public Image? panelImg;
    public Image? headerImg;
    public Image? captainBgImg;
    public Text? captainNameTxt;
    public Image? captainImg;
    public Text? rankTxt;
    public Text? influencingDetailTxt;
    public Text? commandCapacityTxt;
    public GameObject? detailPanel;
    public GameObject? recruitPanel;
    public GameObject? rankupPanel;
    public Text? costTxt;
    public GameObject? lockPanel;
    public Text? unlockTxt;
    public GameObject? rankupBtn;
    public GameObject? lockRankupBtn;
    public GameObject? maxedTxt;

    private CaptainInfo? m_captionInfo;
    private CaptainsListingPanel? m_captainsListingPanel;

    public CaptainInfo? CaptainInfoObj => m_captionInfo;

    /// <summary>
    /// The handlers are found by child path, so renaming or moving one of these nodes in the scene
    /// also means changing its path here. The last call wires the card itself, so a tap outside the
    /// buttons opens the details too.
    /// </summary>
    private void OnCreate()
    {
        LeaderUi.Wire(gameObject, "detailPanel/recruitPanel/RecruitBtn", RecruitDelegate);
        LeaderUi.Wire(gameObject, "detailPanel/rankupPanel/RankUpBtn", UpgradeDelegate);
        LeaderUi.Wire(gameObject, "detailPanel/rankupPanel/LockRankUpBtn", InfoBtnDelegate);
        LeaderUi.Wire(gameObject, "lockPanel/GotoBtn", GotoBtnDelegate);
        LeaderUi.WireSelf(gameObject, InfoBtnDelegate);
    }

    public void FillDetails(CaptainInfo captain, CaptainsListingPanel list)
    {
        m_captionInfo = captain;
        m_captainsListingPanel = list;
        TextPic.Write(captainNameTxt, LeaderUi.Text(captain.CaptainID));
        LeaderUi.Picture(captainImg, CaptainPanel.ListingFolder + captain.CaptainImageName);
        Refresh(filling: true);
    }

    public override void UpdatePanel() => Refresh(filling: false);

    /// <summary>
    /// Does nothing until FillDetails has set a captain. With filling false, a captain that is
    /// still locked keeps the panels as the last fill left them; only the stats and the cost text
    /// are rewritten.
    /// </summary>
    private void Refresh(bool filling)
    {
        if (m_captionInfo is not { } captain)
            return;
        CaptainTexts.Stats(captain, rankTxt, influencingDetailTxt, commandCapacityTxt);
        // Only an owned captain at its highest rank has no next price to write; an unowned one
        // gets its price whatever its rank.
        if (!captain.IsOwn || !captain.IsMaxRank)
            TextPic.Write(costTxt, "#GOLD " + LeaderUi.Number(captain.RecruitAndUpgradeCost));
        int level = PlayerLevelManager.Instance.CurrentPlayerLevel;
        if (level < captain.UnlockPlayerLevel)
        {
            if (filling)
            {
                // A locked captain still shows what it gives; only the way to recruit it waits for the level.
                LeaderUi.Show(detailPanel, true);
                LeaderUi.Show(recruitPanel, false);
                LeaderUi.Show(rankupPanel, false);
                LeaderUi.Show(costTxt, false);
                LeaderUi.Show(lockPanel, true);
                TextPic.Write(unlockTxt, LeaderUi.Format("custom_unlock_at_player_level", captain.UnlockPlayerLevel));
            }
            return;
        }
        // Past the level gate, ownership alone decides between the rank-up and recruit panels, so
        // exactly one of the two is shown.
        LeaderUi.Show(detailPanel, true);
        LeaderUi.Show(lockPanel, false);
        LeaderUi.Show(rankupPanel, captain.IsOwn);
        LeaderUi.Show(recruitPanel, !captain.IsOwn);
        if (!captain.IsOwn)
        {
            LeaderUi.Show(costTxt, true);
            return;
        }
        if (captain.IsMaxRank)
        {
            LeaderUi.Show(costTxt, false);
            LeaderUi.Show(lockRankupBtn, false);
            LeaderUi.Show(rankupBtn, false);
            LeaderUi.Show(maxedTxt, true);
            return;
        }
        LeaderUi.Show(maxedTxt, false);
        LeaderUi.Show(costTxt, true);
        // Each rank has its own level gate. With a next rank at level 12, a player at level 10
        // sees the locked button and one at 12 the active one; without next-rank data the gate
        // falls to 0.
        bool locked = level < (captain.NextRankInfo?.UnlockPlayerLevel ?? 0);
        LeaderUi.Show(lockRankupBtn, locked);
        LeaderUi.Show(rankupBtn, !locked);
    }

    private void Open()
    {
        SoundController.Click();
        // The captain and the card must be set before the popup is queued, because it reads its
        // captain when it is shown. Without a list, a popup or a captain, only the click sounds.
        if (m_captainsListingPanel?.premiumCaptainPopup is not { } popup || m_captionInfo == null)
            return;
        popup.CaptainInfoObj = m_captionInfo;
        popup.BasePanelObj = this;
        m_menuManager?.ShowPopupInQueue(popup);
    }

    public void RecruitDelegate() => Open();

    public void UpgradeDelegate() => Open();

    public void InfoBtnDelegate() => Open();

    public void GotoBtnDelegate()
    {
        SoundController.Click();
        UnlockRoute.ToLevel(m_menuManager);
    }
}
