using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.Platform;
using Korvane.Game.backend.storage;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.hud;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.player;
using Korvane.Game.startup;

namespace Korvane.Game.store;

/// <summary>A war deal from the home's banner: a random amount of cash for a little gold or for a video, or of gold
/// for a video. Taking one (or closing) makes the home's button wait; the server keeps the wait between deals and
/// checks the amounts ("TakeWarDeal").</summary>
public class WarDealsPopup : BasePopup
{
    public GameObject? cashDealPanel;
    public GameObject? cashDealAdPanel;
    public GameObject? goldDealPanel;
    public Text? cashAmountTxt;
    public Text? cashDealCostTxt;
    public Text? goldAmountTxt;

    private int m_cashDealProvability = 70, m_cashDealcost = 10;
    private long m_nextDealDuration, m_cashDealAmt;
    private int m_goldDealAmt;

    public static Func<float> Random { get; set; } = () => System.Random.Shared.NextSingle();

    public long CashAmount => m_cashDealAmt;
    public int GoldAmount => m_goldDealAmt;

    // The scene may be built before the tuning table arrives: it is read when the popup shows.
    private void OnShow()
    {
        m_cashDealProvability = (int)GiftSystem.Tuning("cash_deal_provability", 70);
        m_cashDealcost = (int)GiftSystem.Tuning("cash_deal_cost", 10);
        m_nextDealDuration = GiftSystem.Tuning("next_deal_duration", 0);
        var row = PlayerLevelManager.Instance.PlayerLevelDataObj;
        m_cashDealAmt = GiftRules.WarDealAmount(row?.CashDeal ?? 0, Random());
        m_goldDealAmt = (int)GiftRules.WarDealAmount(row?.GoldDeal ?? 0, Random());
        TextPic.Write(cashAmountTxt, "#CASH " + Utility.FormatNumber(m_cashDealAmt, 2));
        TextPic.Write(goldAmountTxt, string.Format(CultureInfo.InvariantCulture, "#GOLD {0}", m_goldDealAmt));
        TextPic.Write(cashDealCostTxt, string.Format(CultureInfo.InvariantCulture, "#GOLD {0}", m_cashDealcost));
        bool video = AdsController.Instance.IsRewardedAdReady;
        bool cash = !video || (int)(Random() * 100) % 100 <= m_cashDealProvability;
        cashDealPanel?.SetActive(cash);
        cashDealAdPanel?.SetActive(cash && video);
        goldDealPanel?.SetActive(!cash);
    }

    public void GetFreeCashDelegate()
    {
        long cash = m_cashDealAmt;
        AdsController.Instance.ShowRewardAd("war_deals", () => Take("cashForVideo", cash, 0, 0));
        base.CloseDelegate();
    }

    public void GetFreeGoldDelegate()
    {
        int gold = m_goldDealAmt;
        AdsController.Instance.ShowRewardAd("war_deals", () => Take("goldForVideo", 0, gold, 0));
        base.CloseDelegate();
    }

    public void GetCashByGoldDelegate()
    {
        if (MyProfile.Instance.CurrencyBalance.BalanceGold < m_cashDealcost)
            return;
        Take("cashForGold", m_cashDealAmt, 0, m_cashDealcost);
        base.CloseDelegate();
    }

    private void Take(string kind, long cash, int gold, int price)
    {
        var currency = MyProfile.Instance.CurrencyBalance;
        StoreRequests.TakeWarDeal(kind, cash > 0 ? cash : gold);
        if (price > 0)
            currency.SubtrackGold(price);
        var parameters = new JsonObject();
        if (cash > 0)
        {
            currency.AddCash(cash, "warDeal");
            parameters["cash_earned"] = cash;
        }
        else
        {
            currency.AddGold(gold, "warDeal");
            parameters["gold_earned"] = (long)gold;
        }
        parameters["gold_spent"] = (long)price;
        CustomAnalyticsEvent.LogEvent("war_deals", parameters, true);
        // The server stamps the same wait with the request.
        ServerPlayerPref.SetKeptByServer(ReadyKey,
            (MyProfile.Clock.UtcNow.Ticks + m_nextDealDuration * TimeSpan.TicksPerSecond).ToString(CultureInfo.InvariantCulture));
        Wait(m_nextDealDuration);
    }

    public new void CloseDelegate()
    {
        base.CloseDelegate();
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
        Wait(60);
    }

    private void Wait(long seconds)
    {
        if (m_menuManager == null)
            return;
        m_menuManager.warDealTimer = seconds;
        m_menuManager.screenList.homeScr?.bannersPanel?.UpdatePanel();
    }

    /// <summary>The wait when the game scene starts: 10 s, or longer while the server's wait after the last deal runs.</summary>
    public static long StartWait() =>
        Math.Max(10, (ReadyTicks - MyProfile.Clock.UtcNow.Ticks) / TimeSpan.TicksPerSecond);

    /// <summary>When the server takes the next deal (its saved value, the decimal text of UTC ticks).</summary>
    private static long ReadyTicks =>
        long.TryParse(ServerPlayerPref.GetString(ReadyKey, "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out long t) ? t : 0;

    public const string ReadyKey = "WarDealReadyTicks";
}

/// <summary>Asks whether the player likes the game: yes leads to the rate popup, no to its feedback form.</summary>
public class KorvaneLikePopup : BasePopup
{
    public RateUsPopup? rateUsPopup;

    public void YesBtnDelegate() => Open(RateUsPopup.eRateUsPopupType.RateUs);

    public void NoBtnDelegate() => Open(RateUsPopup.eRateUsPopupType.Feedback);

    private void Open(RateUsPopup.eRateUsPopupType type)
    {
        SoundController.Click();
        if (rateUsPopup == null)
            return;
        rateUsPopup.RateUsPopupType = type;
        m_menuManager?.ShowPopupInQueue(rateUsPopup);
        base.CloseDelegate();
    }

    public new void CloseDelegate()
    {
        base.CloseDelegate();
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
    }
}

/// <summary>Rate the game in the store (with a gold reward once per game version when the server switched it on for
/// the player), or write to support.</summary>
public class RateUsPopup : BasePopup
{
    public enum eRateUsPopupType { RateUs = 0, Feedback = 1 }

    public const string RewardedKey = "rewarded_rate_popup", VersionKey = "ShowRateUsAtVersion";
    public const string SupportAddress = "support@korvane.example", FeedbackSubject = "Korvane Feedback";

    public Text? titleTxt;
    public Text? infoTxt;
    public GameObject? rateUsPanel;
    public GameObject? rateUsWithRewardPanel;
    public Text? rewardTxt;
    public GameObject? feedbackPanel;

    private int m_rateReward;

    public eRateUsPopupType RateUsPopupType { get; set; }

    /// <summary>Whether the reward is offered: switched on for the player, and not yet paid at this version.</summary>
    public static bool Rewarded => ServerPlayerPref.GetInt(RewardedKey, 0) == 1 && ServerPlayerPref.GetString(VersionKey, "") != Application.version;

    private void OnShow()
    {
        m_rateReward = (int)GiftSystem.Tuning("rate_us_reward", 0);
        bool rate = RateUsPopupType == eRateUsPopupType.RateUs;
        bool rewarded = rate && Rewarded;
        TextPic.Write(titleTxt, StoreUi.Txt(rate ? "rate_us_heading_txt" : "feedback_lower_txt"));
        TextPic.Write(infoTxt, StoreUi.Txt(!rate ? "send_feedback_txt" : rewarded ? "rate_us_reward_display_txt" : "rate_us_display_txt"));
        TextPic.Write(rewardTxt, string.Format(CultureInfo.InvariantCulture, "#GOLD {0}", m_rateReward));
        rateUsPanel?.SetActive(rate && !rewarded);
        rateUsWithRewardPanel?.SetActive(rewarded);
        feedbackPanel?.SetActive(!rate);
    }

    public void RateNowBtnDelegate()
    {
        SoundController.Click();
        Application.OpenURL(SplashManager.StorePage);
        ServerPlayerPref.SetString(VersionKey, Application.version);
        base.CloseDelegate();
    }

    /// <summary>Rates with the reward: paid once per game version (the server pays it once too).</summary>
    public void RateNowWithRewardBtnDelegate()
    {
        SoundController.Click();
        bool pay = Rewarded;
        Application.OpenURL(SplashManager.StorePage);
        ServerPlayerPref.SetString(VersionKey, Application.version);
        if (pay && m_rateReward > 0)
            MyProfile.Instance.CurrencyBalance.AddGold(m_rateReward, "rateUs:" + Application.version);
        base.CloseDelegate();
    }

    public void RateLaterBtnDelegate()
    {
        SoundController.Click();
        base.CloseDelegate();
    }

    public void EmailUsBtnDelegate()
    {
        SoundController.Click();
        Application.OpenURL("mailto:" + SupportAddress + "?subject=" + Uri.EscapeDataString(FeedbackSubject));
        base.CloseDelegate();
    }

    public new void CloseDelegate()
    {
        base.CloseDelegate();
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
    }
}

/// <summary>Pay gold to skip a wait: the price, and the caller's action run when the gold covers it (the action is
/// the game's own path for the skip, which pays and reports it); too little gold offers the shortage instead.</summary>
public class SkipTimePopup : BasePopup
{
    public Text? popupTitle;
    public Text? popupMsg;
    public Text? skipBtnTxt;
    public Text? costTxt;

    private int m_timeSkipCost;
    private Action? m_confirmCallback;

    public int TimeSkipCost => m_timeSkipCost;

    public static SkipTimePopup? Instance { get; private set; }

    private void OnCreate() => Instance = this;

    private void OnDestroyed()
    {
        if (Instance == this)
            Instance = null;
    }

    public void ShowPopup(string title, string msg, string btnTxt, int timeSkipGoldCost, Action confirmCallback)
    {
        TextPic.Write(popupTitle, title);
        TextPic.Write(popupMsg, msg);
        TextPic.Write(skipBtnTxt, btnTxt);
        m_timeSkipCost = timeSkipGoldCost;
        m_confirmCallback = confirmCallback;
        WritePrice();
        m_menuManager?.ShowPopupInQueue(this);
    }

    private void OnShow() => WritePrice();

    private void WritePrice() => TextPic.Write(costTxt, m_timeSkipCost <= 0 ? StoreUi.Txt("free_txt")
        : "#GOLD " + Utility.FormatNumber(m_timeSkipCost, 2));

    public void SkipBtnDelegate()
    {
        SoundController.Click();
        var currency = MyProfile.Instance.CurrencyBalance;
        if (currency.BalanceGold < m_timeSkipCost)
            NotEnoughResourcePopup.Offer(NotEnoughResourcePopup.eResourceType.Gold, m_timeSkipCost - currency.BalanceGold);
        else
            m_confirmCallback?.Invoke();
        base.CloseDelegate();
    }

    public new void CloseDelegate()
    {
        base.CloseDelegate();
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
    }
}
