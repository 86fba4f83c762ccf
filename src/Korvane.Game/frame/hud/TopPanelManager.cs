using Korvane.Engine.UI;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;

namespace Korvane.Game.frame.hud;

/// <summary>The top bar: the current screen's title, and a back button while the screen has a back link.</summary>
public sealed class TopPanelManager : BaseUI
{
    public Text? screenTitle;
    public Button? backBtn;

    private void OnCreate() => backBtn?.onClick.AddListener(BackBtnDelegate);

    public void UpdateScreenTitle(string title)
    {
        if (screenTitle != null)
            TextPic.Assign(screenTitle, title);
        backBtn?.gameObject.SetActive(m_menuManager?.CurrentScreen?.backScreenObj != null);
    }

    /// <summary>Refreshes the power counter (the counters come with the top bar feature).</summary>
    public void UpdatePower()
    {
    }

    /// <summary>Refreshes the population counter (the counters come with the top bar feature).</summary>
    public void UpdatePopulation()
    {
    }

    public void BackBtnDelegate() => m_menuManager?.BackScreenDelegate();

    /// <summary>Redraws the cash counter; the bar has no counters yet.</summary>
    public void UpdateCashPanel()
    {
    }

    /// <summary>Redraws the gold counter; the bar has no counters yet.</summary>
    public void UpdateGoldPanel()
    {
    }
}
