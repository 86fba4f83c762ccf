using Korvane.Game.backend.storage;
using Korvane.Game.campaign;
using Korvane.Game.frame.ui;

namespace Korvane.Game.military;

/// <summary>
/// Buys ("deploy") and sells ("disband") army, navy and airforce units of one kind and raises the kind by one level.
/// Units fill the barracks' population; one upgrade runs at a time among the army, navy, airforce and missile kinds.
/// With an opener's callback the popup closes after a purchase paid at once or a finished upgrade and runs it once.
/// </summary>
public class UnitDeployPopup : UnitPopupBase
{
    public const string UnitSizeIntroduceKey = "UnitSizeIntroduce";

    public ToolTips? toolTipsObj;
    /// <summary>Where the size bubble hangs, in the bubble's parent (beside the size of one unit).</summary>
    public System.Numerics.Vector3 unitSizeTooltipAnchor;

    protected override string EventPrefix => "unit";

    protected override void AfterDeployShown()
    {
        CancelInvoke(nameof(ShowToolTips));
        Invoke(nameof(ShowToolTips), ShowToolTips, 0.2f);
    }

    private void OnHide()
    {
        CancelInvoke(nameof(ShowToolTips));
        if (TopTipsManager.IsVisible)
            TopTipsManager.Hide();
        if (toolTipsObj is { IsVisible: true })
            toolTipsObj.Hide();
    }

    /// <summary>Introduces the unit size once per player: the population on the top bar and the size of one unit.</summary>
    public void ShowToolTips()
    {
        if (ServerPlayerPref.HasKey(UnitSizeIntroduceKey) || !gameObject.activeInHierarchy)
            return;
        if (TopBar is { } bar)
            TopTipsManager.Show(eToolTipsAlignment.TopLeft, bar.populationTooltipAnchor, Lang.GetTextById("population_tt_info_txt"));
        if (toolTipsObj != null)
            toolTipsObj.Show(eToolTipsAlignment.BottomLeft, unitSizeTooltipAnchor, Lang.GetTextById("unit_size_tt_txt"));
        ServerPlayerPref.SetInt(UnitSizeIntroduceKey, 1);
    }

    protected override void PaidAtOnce(Action pay)
    {
        pay();
        if (TutorialAsks("DeployBtn"))
        {
            m_menuManager?.ftueMgr?.NextFTUEStep();
            FTUEConfigManager.Instance.SaveFTUEPrimaryStep();
            if (deployBtn != null)
                deployBtn.interactable = false;
        }
        if (m_deployCallback == null)
        {
            m_deployWSE?.StartEffect();
            return;
        }
        base.CloseDelegate();
        if (deployBtn != null)
            deployBtn.interactable = true;
        RunCallback();
    }

    protected override void AfterChange()
    {
        m_parentPanel?.UpdatePanel();
        m_unitsScrMgr?.UpdateInfo();
    }

    protected override void AfterFinished()
    {
        if (m_deployCallback == null)
            return;
        base.CloseDelegate();
        RunCallback();
    }

    private void RunCallback()
    {
        var callback = m_deployCallback;
        m_deployCallback = null;
        callback?.Invoke();
    }

    public override void CloseDelegate()
    {
        base.CloseDelegate();
        m_deployCallback = null;
        if (TutorialAsks("CloseBtn"))
        {
            m_menuManager?.ftueMgr?.NextFTUEStep();
            FTUEConfigManager.Instance.SaveFTUENextPrimaryStep();
        }
        if (deployBtn != null)
            deployBtn.interactable = true;
    }
}
