using System.Collections;
using Korvane.Engine.Scene;
using Korvane.Game.backend.config;
using Korvane.Game.frame.ui;

namespace Korvane.Game.player;

/// <summary>
/// The economy clock of the game scene (on the menu manager's object): at the end of its first frame it collects
/// the earnings of the time away (shown in the earnings popup when above 0); from the popup's close on (at once
/// when nothing was earned) it collects due cash flow and bank interest once per second. While the popup shows
/// what was paid, the cash counter of the top bar keeps the old balance (<see cref="HoldsEarnings"/>).
/// </summary>
public sealed class EconomyClock : Component
{
    private static readonly SceneInstance<EconomyClock> s_instance = new();
    private static readonly WaitForSeconds s_secondWait = new(1f);

    public MenuManager? menu;

    private bool m_isPolling;
    private bool m_holdsEarnings;

    public static EconomyClock? Instance => s_instance.Value;

    /// <summary>True once the once-per-second collection runs.</summary>
    public bool IsPolling => m_isPolling;

    /// <summary>True while the earnings popup shows the earnings of the time away.</summary>
    public bool HoldsEarnings => m_holdsEarnings;

    private void OnCreate() => s_instance.Claim(this, destroyObject: false);

    private void OnFirstFrame()
    {
        if (Instance == this)
            StartRoutine(CollectEarningsOfTimeAway());
    }

    private void OnDestroyed() => s_instance.Release(this);

    private IEnumerator CollectEarningsOfTimeAway()
    {
        yield return WaitForEndOfFrame.Instance;
        m_holdsEarnings = true;
        var (income, interest) = Collect();
        if (income + interest <= 0 || menu?.popupList.earningsPopup is not { } popup)
        {
            ReleaseEarnings();
            StartPolling();
            yield break;
        }
        popup.AddListner(() =>
        {
            ReleaseEarnings();
            StartPolling();
        });
        popup.IncomeFromProperties = income;
        popup.BankInterest = interest;
        menu.ShowPopupInQueue(popup);
    }

    private void ReleaseEarnings()
    {
        m_holdsEarnings = false;
        PlayerValues.Cash.Raise();
    }

    private void StartPolling()
    {
        // The popup's callback also runs when the scene is torn down; a dying clock starts nothing.
        if (m_isPolling || isDestroyed || !gameObject.activeInHierarchy)
            return;
        m_isPolling = true;
        StartRoutine(Poll());
    }

    private IEnumerator Poll()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            Collect();
            yield return s_secondWait;
        }
    }

    /// <summary>Due cash flow first, then due bank interest.</summary>
    private static (long Income, long Interest) Collect()
    {
        // A scene opened without the start-up has no tuning table, so nothing can fall due.
        if (GameConfigDataManager.Instance.ConfigDataList.Count == 0)
            return (0, 0);
        long income = MyProfile.Instance.CheckAndAddCashFlowToBalance();
        long interest = BankSystem.Instance.CheckAndAddDailyPayout();
        return (income, interest);
    }
}
