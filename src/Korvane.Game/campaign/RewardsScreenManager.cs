/*
 * Runs the daily rewards screen: showing it refills the day cards, and a claim pays out today's
 * pack. FillDetails reads the reward row for the player's level, updates the cards and stores
 * today's pack; Claim needs that stored pack, so it does nothing before the first fill. Both claim
 * buttons end in Claim, which marks the card, collects, pays, opens the feedback overlay and logs
 * the event. DailyRewardSystem holds the collected day and the availability, and the panels read
 * both from it.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.Platform;
using Korvane.Game.player;
using Korvane.Game.store;

namespace Korvane.Game.campaign;

/// <summary>The rewards screen: the week's seven login rewards and today's claim; its Go button leads to the owned
/// packs in the store.</summary>
public class RewardsScreenManager : BaseScreen
{
    public DailyRewardsPanel? dailyRewardsPanel;
    public RewardCollectFeedbackPanel? rewardCollectFeedbackPanel;

    /// <summary>
    /// Refills on show so that the cards follow the current player level and collected day.
    /// </summary>
    private void OnShow() => dailyRewardsPanel?.FillDetails();

    /// <summary>
    /// Closes the overlay with the screen and cancels its pending timer, so it is not still open at
    /// the next show.
    /// </summary>
    private void OnHide() => rewardCollectFeedbackPanel?.Dectivate();

    public void GotoBtnDelegate()
    {
        SoundController.Instance?.PlayClip(eSoundType.Click);
        if (m_menuManager?.screenList.shopScr is not { } shop)
            return;
        // The owned packs tab is selected only after the shop has been shown. Without a shop
        // screen the method stops after the click sound.
        m_menuManager.ShowScreen(shop, true);
        if (shop.myItemsToggle != null)
            shop.myItemsToggle.isOn = true;
    }
}

/// <summary>The seven cards of the week and the claim: once a day, optionally half as much again after a rewarded
/// video; after the claim, when to come back.</summary>
public sealed class DailyRewardsPanel : BasePanel
{
    public const string VideoPlacement = "daily_reward";

    public DailyRewardCardPanel[] rewardCardList = [];
    public GameObject? claimPanel;
    public GameObject? additionalPanel;
    public GameObject? watchAdPanel;
    public RewardsScreenManager? rewardsScreen;

    /// <summary>
    /// Today's pack as last read from DailyRewardSystem, in FillDetails and again after a claim;
    /// null means there is nothing to claim.
    /// </summary>
    private RewardPack? m_todayRewardPack;

    public RewardPack? TodayRewardPack => m_todayRewardPack;

    public void FillDetails()
    {
        var system = DailyRewardSystem.Instance;
        var row = system.GetCurrentDailyRewardInfo(PlayerLevelManager.Instance.CurrentPlayerLevel);
        for (int i = 0; i < rewardCardList.Length; i++)
        {
            var card = rewardCardList[i];
            // The pack must be set before UpdatePanel reads it. With no row for the level, or a
            // row shorter than the card list, the card gets null and only its day text, marks and
            // tint are updated.
            card.RewardPackObj = row != null && i < row.RewardList.Count ? row.RewardList[i] : null;
            card.UpdatePanel(this, system.IsRewardAvaibleToCollect, system.RewardCollectedDay, i);
        }
        m_todayRewardPack = system.TodayRewardPack;
        m_menuManager?.bottomPanelMgr?.UpdateGoalsIndicator();
        UpdatePanel();
    }

    public override void UpdatePanel()
    {
        // Needs both the system's permission and a pack, the same two conditions that Claim checks
        // again.
        bool claimable = DailyRewardSystem.Instance.IsRewardAvaibleToCollect && m_todayRewardPack != null;
        additionalPanel?.SetActive(!claimable);
        claimPanel?.SetActive(claimable);
        watchAdPanel?.SetActive(claimable && AdsController.Instance.IsRewardedAdReady);
    }

    public void ClaimRewardDelegate()
    {
        SoundController.Instance?.PlayClip(eSoundType.Click);
        Claim(false);
    }

    /// <summary>Claims today's pack with half as much again once a rewarded video has paid; nothing without a video.</summary>
    public void GetPlus50PercDelegate()
    {
        // Checked before the video so that none is played when nothing can be claimed. Claim
        // checks again, because its callback runs later and the state may have changed by then.
        if (!DailyRewardSystem.Instance.IsRewardAvaibleToCollect || m_todayRewardPack == null)
            return;
        AdsController.Instance.ShowRewardAd(VideoPlacement, () => Claim(true));
    }

    private void Claim(bool video)
    {
        var system = DailyRewardSystem.Instance;
        if (!system.IsRewardAvaibleToCollect || m_todayRewardPack is not { } pack)
            return;
        // Read before collecting, while it is still the index of today's card: with two days
        // collected it is 2, the third card.
        int day = system.RewardCollectedDay;
        int quantity = video ? DailyRewardRules.VideoQuantity(pack.RewardQuantity) : pack.RewardQuantity;
        if (day < rewardCardList.Length)
            rewardCardList[day].RewardClaimed();
        string source = DailyRewardSystem.Source(MyProfile.Clock.Now);
        system.CollectDailyReward();
        // The with expression copies the pack, so the raised quantity goes to the payment and the
        // pack in the reward row keeps its own.
        GoalRewardPayment.Pay(source, 0, 0, 0, pack with { RewardQuantity = quantity }, video);
        // Collecting changes the system's state, so the pack is read again before UpdatePanel
        // chooses between the claim buttons and the come-back line. The local pack still holds
        // what was just paid.
        m_todayRewardPack = system.TodayRewardPack;
        UpdatePanel();
        // A pack id the inventory does not know skips only the overlay; the payment has already
        // been made and the event is still logged.
        if (InventorySystem.Instance.Find(pack.RewardPackId) is { } item)
            rewardsScreen?.rewardCollectFeedbackPanel?.Show(item, quantity);
        AchievementManager.Instance.IncreaseAchievementValue(eAchievementIDs.ClaimDailyRewards, 1);
        m_menuManager?.bottomPanelMgr?.UpdateGoalsIndicator();
        // The index and day are read after CollectDailyReward, so they are the system's values
        // following the claim, unlike the local day above.
        var log = new JsonObject
        {
            ["reward_index"] = system.RewardIndex,
            ["day"] = system.RewardCollectedDay,
            ["reward_pack_id"] = pack.RewardPackId,
            ["reward_pack_quantity"] = quantity,
        };
        // The key is the item type in lower case plus "_earned". The amount counts contents, not
        // packs: 3 packs of 100 are logged as 300.
        if (InventorySystem.Instance.Find(pack.RewardPackId) is { } kind)
            log[kind.ItemType.ToString().ToLowerInvariant() + "_earned"] = kind.ContentQuantity * quantity;
        if (video)
            log["ad_watch"] = 1;
        CustomAnalyticsEvent.LogEvent("daily_reward_collected", log, true);
    }
}

/// <summary>One day's card: the pack's picture, name and count, a mark for a claimed day and one for today's.</summary>
public sealed class DailyRewardCardPanel : BasePanel
{
    public Image? cardBG;
    public Image? itemImg;
    public Text? itemNameTxt;
    public Text? itemQtyTxt;
    public Text? dayTxt;
    public GameObject? activeObj;
    public GameObject? claimedObj;

    public RewardPack? RewardPackObj { get; set; }

    /// <summary>
    /// Both marks stay off until UpdatePanel knows the collected day.
    /// </summary>
    private void OnCreate()
    {
        activeObj?.SetActive(false);
        claimedObj?.SetActive(false);
    }

    /// <summary>Fills the card of day <paramref name="index"/> + 1: claimed before today's, lit when it is today's
    /// claim.</summary>
    public void UpdatePanel(DailyRewardsPanel basePanel, bool isAvailable, int collectedDay, int index)
    {
        if (dayTxt != null)
            TextPic.Assign(dayTxt, string.Format(CultureInfo.InvariantCulture, LangaugesTextManager.Instance.GetTextById("custom_day_txt"), index + 1));
        if (RewardPackObj is { } pack && InventorySystem.Instance.Find(pack.RewardPackId) is { } item)
        {
            StoreUi.ShowPicture(itemImg, item);
            if (itemNameTxt != null)
                TextPic.Assign(itemNameTxt, StoreUi.PackName(item));
            if (itemQtyTxt != null)
                itemQtyTxt.text = "×" + pack.RewardQuantity.ToString(CultureInfo.InvariantCulture);
        }
        // With collectedDay 3, indexes 0 to 2 are claimed, 3 is lit if a claim is available, and
        // later ones are plain.
        bool claimed = index < collectedDay;
        claimedObj?.SetActive(claimed);
        activeObj?.SetActive(index == collectedDay && isAvailable);
        Grey(claimed);
    }

    /// <summary>
    /// Gives one card the claimed look at once, as UpdatePanel would, without refilling the whole
    /// week.
    /// </summary>
    public void RewardClaimed()
    {
        activeObj?.SetActive(false);
        claimedObj?.SetActive(true);
        Grey(true);
    }

    /// <summary>
    /// Sets both tints in either direction, because the same card can go from claimed back to open
    /// on a later fill.
    /// </summary>
    private void Grey(bool grey)
    {
        if (cardBG != null)
            cardBG.color = grey ? Theme.Panel : Theme.PanelLight;
        if (itemImg != null)
            itemImg.color = grey ? Theme.Hint : Color.white;
    }
}

/// <summary>The claimed pack shown over the screen for two seconds.</summary>
public sealed class RewardCollectFeedbackPanel : BasePanel
{
    public const float ShowSeconds = 2;

    public Image? itemImg;
    public Text? itemNameTxt;
    public Text? itemQtyTxt;

    public void Show(InventoryItemInfo item, int rewardQty)
    {
        gameObject.SetActive(true);
        StoreUi.ShowPicture(itemImg, item);
        if (itemNameTxt != null)
            TextPic.Assign(itemNameTxt, StoreUi.PackName(item));
        if (itemQtyTxt != null)
            itemQtyTxt.text = "×" + rewardQty.ToString(CultureInfo.InvariantCulture);
        // Drops the timer of an earlier Show so the new pack gets its full time: shown at 0 and
        // again at 1.5 seconds, it closes at 3.5, not at 2. The name passed to Invoke is the one
        // CancelInvoke matches.
        CancelInvoke(nameof(Dectivate));
        Invoke(nameof(Dectivate), Dectivate, ShowSeconds);
    }

    /// <summary>
    /// Reached from the timer and from the screen's OnHide, so it also cancels a pending timer and
    /// accepts an overlay that is already hidden.
    /// </summary>
    public void Dectivate()
    {
        CancelInvoke(nameof(Dectivate));
        if (gameObject.activeSelf)
            gameObject.SetActive(false);
    }
}
