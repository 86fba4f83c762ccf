/*
 * Shows one captain of the recruiting list and opens the popup for that captain. The list calls
 * FillDetails to bind the card, and UpdatePanel later redraws the figures and the state for the
 * same captain. Below the captain's unlock level the card shows its details with a lock; from that
 * level on, State chooses between the recruit part and the rank part by ownership. The info, rank
 * and recruit buttons all lead to Open, which hands the captain to the list's popup. CaptainTexts
 * words the figures for both the card and the popup.
 */
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.player;

namespace Korvane.Game.military;

/// <summary>The card of a captain recruited for cash: name, picture, rank, influence and command capacity, and the
/// recruit, rank (through assignments) or locked part.</summary>
public sealed class CaptainPanel : BasePanel
{
    /// <summary>
    /// The assignment cards load their captain pictures from this folder as well.
    /// </summary>
    public const string ListingFolder = "images/captains/listing/";
    public const string PopupFolder = "images/captains/popup/";

    public Image? panelImg;
    public Image? headerImg;
    public Image? captainImg;
    public Text? captainNameTxt;
    public Text? rankTxt;
    public Text? influencingDetailTxt;
    public Text? commandCapacityTxt;
    public GameObject? detailPanel;
    public GameObject? recruitPanel;
    public GameObject? rankupPanel;
    public Text? rankUpTxt;
    public Text? costTxt;
    public GameObject? rankUpBtn;
    public GameObject? maxedTxt;
    public GameObject? lockPanel;
    public Text? unlockTxt;

    private CaptainInfo? m_captionInfo;
    private CaptainsListingPanel? m_captainsListingPanel;

    public CaptainInfo? CaptainInfoObj => m_captionInfo;

    private void OnCreate()
    {
        LeaderUi.Wire(gameObject, "detailPanel/recruitPanel/RecruitBtn", RecruitDelegate);
        LeaderUi.Wire(gameObject, "detailPanel/rankupPanel/RankUpBtn", RankUpDelegate);
        LeaderUi.Wire(gameObject, "lockPanel/GotoBtn", GotoBtnDelegate);
        LeaderUi.WireSelf(gameObject, InfoBtnDelegate);
    }

    public void FillDetails(CaptainInfo captain, CaptainsListingPanel list)
    {
        m_captionInfo = captain;
        m_captainsListingPanel = list;
        TextPic.Write(captainNameTxt, LeaderUi.Text(captain.CaptainID));
        LeaderUi.Picture(captainImg, ListingFolder + captain.CaptainImageName);
        CaptainTexts.Stats(captain, rankTxt, influencingDetailTxt, commandCapacityTxt);
        // The cost is written only here and only for a captain not yet owned. State hides the text
        // after recruitment, so UpdatePanel has no need to write it again.
        if (!captain.IsOwn)
            TextPic.Write(costTxt, "#CASH " + LeaderUi.Number(captain.RecruitCost));
        // Reaching the level exactly is enough: with an unlock level of 10, a player at 9 sees the
        // lock and a player at 10 does not.
        if (PlayerLevelManager.Instance.CurrentPlayerLevel < captain.UnlockPlayerLevel)
        {
            // A locked captain still shows what it gives; only the way to recruit it waits for the level.
            LeaderUi.Show(detailPanel, true);
            LeaderUi.Show(recruitPanel, false);
            LeaderUi.Show(rankupPanel, false);
            LeaderUi.Show(lockPanel, true);
            TextPic.Write(unlockTxt, LeaderUi.Format("custom_unlock_at_player_level", captain.UnlockPlayerLevel));
            return;
        }
        State(captain);
    }

    public override void UpdatePanel()
    {
        if (m_captionInfo is not { } captain)
            return;
        CaptainTexts.Stats(captain, rankTxt, influencingDetailTxt, commandCapacityTxt);
        // Below the level the locked view from FillDetails stays as it is. Once the level is
        // reached, State removes the lock without a new FillDetails.
        if (PlayerLevelManager.Instance.CurrentPlayerLevel < captain.UnlockPlayerLevel)
            return;
        State(captain);
    }

    private void State(CaptainInfo captain)
    {
        LeaderUi.Show(detailPanel, true);
        LeaderUi.Show(lockPanel, false);
        LeaderUi.Show(rankupPanel, captain.IsOwn);
        LeaderUi.Show(recruitPanel, !captain.IsOwn);
        LeaderUi.Show(costTxt, !captain.IsOwn);
        if (captain.IsOwn)
        {
            // Button and note exclude each other. Neither needs setting for a captain not owned,
            // as the rank part around them is hidden then.
            LeaderUi.Show(rankUpBtn, !captain.IsMaxRank);
            LeaderUi.Show(maxedTxt, captain.IsMaxRank);
        }
    }

    /// <summary>
    /// The popup belongs to the list and is reused by its cards, so the captain, this card and the
    /// list are set on each opening, before it is queued. An unbound card or a list without a popup
    /// opens nothing.
    /// </summary>
    private void Open()
    {
        if (m_captainsListingPanel?.captainPopup is not { } popup || m_captionInfo == null)
            return;
        popup.CaptainInfoObj = m_captionInfo;
        popup.BasePanelObj = this;
        popup.CaptainsListingPanelObj = m_captainsListingPanel;
        m_menuManager?.ShowPopupInQueue(popup);
    }

    public void InfoBtnDelegate() => Open();

    public void RankUpDelegate() => Open();

    /// <summary>
    /// Opens the popup and then advances the tutorial; no recruiting or payment takes place in this
    /// method. The tutorial step runs even when Open finds nothing to show.
    /// </summary>
    public void RecruitDelegate()
    {
        Open();
        campaign.TutorialHooks.AdvanceUnsaved(m_menuManager);
    }

    public void GotoBtnDelegate()
    {
        UnlockRoute.ToLevel(m_menuManager);
    }
}

/// <summary>The rank, influence and command-capacity sentences of a captain's card and popup.</summary>
public static class CaptainTexts
{
    public static void Stats(CaptainInfo captain, Text? rank, Text? influence, Text? capacity)
    {
        var row = captain.CurrentRankInfo;
        TextPic.Write(rank, LeaderUi.Format("custom_rank_txt", captain.CurrentRank));
        // Keeps the decimals, with a point in every language: 12.5 reads "12.5" on the card, while
        // PopupStats cuts it to 12. A captain without a rank record shows 0 for both influence and
        // capacity.
        TextPic.Write(influence, Influence(captain, (row?.InfluencingPercentage ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        TextPic.Write(capacity, Capacity(captain, LeaderUi.Number(row?.CommmandCapacity ?? 0)));
    }

    /// <summary>
    /// Takes the percentage as finished text, so the caller decides on its rounding. The order of
    /// the arguments has to match the placeholders of the language text.
    /// </summary>
    public static string Influence(CaptainInfo captain, string percent) =>
        LeaderUi.Format("cust_influencing_detail_txt", percent, LeaderUi.StatText(captain.InfluencingFactor.InflueningStat),
            LeaderUi.CommandText(captain.InfluencingFactor.InfluencingCommandType));

    public static string Capacity(CaptainInfo captain, string capacity) =>
        LeaderUi.Format("custom_command_capacity_txt", LeaderUi.CommandText(captain.CaptainCommandType), "#POPULATION", capacity);

    /// <summary>The popup's figures: the influence cut to a whole number, the capacity as it stands.</summary>
    public static void PopupStats(CaptainInfo captain, Text? rank, Text? influence, Text? capacity)
    {
        var row = captain.CurrentRankInfo;
        TextPic.Write(rank, LeaderUi.Format("custom_rank_txt", captain.CurrentRank));
        // Truncation drops the fraction and does not round, so 12.9 becomes 12.
        TextPic.Write(influence, Influence(captain, LeaderUi.Number((long)MathF.Truncate(row?.InfluencingPercentage ?? 0))));
        TextPic.Write(capacity, Capacity(captain, LeaderUi.Number(row?.CommmandCapacity ?? 0)));
    }
}
