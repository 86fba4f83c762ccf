/*
 * Fills the home's banner strip at the end of the frame in which it is shown. UpdatePanel recounts
 * boosters and mercenaries from the player's profile, then puts the war-deal button into one of
 * two states: locked with a countdown, or open. TimeUpCallBack sets the open state, both directly
 * when no wait is left and as the countdown's listener.
 */
using System.Globalization;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;
using Korvane.Game.player;
using Korvane.Game.store;

namespace Korvane.Game.frame.hud;

/// <summary>The home's banners: active boosters (the shield counts as one), hired mercenaries and the wait for the
/// next war deal.</summary>
public class HomeBannersPanel : BasePanel
{
    public Text? activeBoostersCountTxt;
    public Text? inactiveBoostersCountTxt;
    public Text? activeMercsCountTxt;
    public Text? inactiveMercsCountTxt;
    public Button? warDealBtn;
    public GameObject? dealTextObj;
    public GameObject? dealTimerBGObj;
    public CountDownTimer? dealTimer;

    // The countdown starts only on a shown object: refresh once the panel is fully shown.
    private void OnShow() => StartRoutine(RefreshAtEndOfFrame());

    private System.Collections.IEnumerator RefreshAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        UpdatePanel();
    }

    public override void UpdatePanel()
    {
        var me = MyProfile.Instance;
        // A missing manager counts as no boosters. The shield comes from ShieldManager on top of
        // the list, so two active boosters and a shield give 3.
        int active = me.BoostersMgrObj?.BoosterList.Values.Count(b => b.IsActive) ?? 0;
        if (ShieldManager.Instance.IsShieldActive)
            active++;
        Count(active, activeBoostersCountTxt, inactiveBoostersCountTxt);
        int hired = me.MercenariesMgrObj?.MercenariesList.Count(m => m.IsHired) ?? 0;
        Count(hired, activeMercsCountTxt, inactiveMercsCountTxt);

        long wait = m_menuManager?.warDealTimer ?? 0;
        // Without a menu manager the wait is 0, which takes the open branch.
        if (wait <= 0)
        {
            TimeUpCallBack();
            return;
        }
        dealTimerBGObj?.SetActive(true);
        dealTextObj?.SetActive(false);
        if (dealTimer != null)
        {
            // Registered before the time is set, so that the end of this wait unlocks the button
            // again.
            dealTimer.AddListner(TimeUpCallBack, true);
            dealTimer.SetTime(wait, LangaugesTextManager.Instance.GetTextById("custom_next_deal_txt"));
        }
        if (warDealBtn != null)
            warDealBtn.interactable = false;
    }

    /// <summary>The war-deal wait is over: the deal can be opened.</summary>
    public void TimeUpCallBack()
    {
        dealTimerBGObj?.SetActive(false);
        dealTextObj?.SetActive(true);
        if (warDealBtn != null)
            warDealBtn.interactable = true;
    }

    /// <summary>
    /// Both texts are written on each call because HomeScreenBuilder lays them on the same
    /// rectangle: 3 gives "+3" and a blank idle text, 0 gives a blank active text and "0".
    /// </summary>
    private static void Count(int n, Text? activeTxt, Text? idleTxt)
    {
        TextPic.Write(activeTxt, n > 0 ? string.Format(CultureInfo.InvariantCulture, "+{0}", n) : "");
        TextPic.Write(idleTxt, n > 0 ? "" : "0");
    }

}
