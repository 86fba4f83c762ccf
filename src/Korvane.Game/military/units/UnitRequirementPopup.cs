using System.Globalization;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.campaign;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;

namespace Korvane.Game.military;

/// <summary>
/// What the two requirement-chain popups share: the listed kinds, one slot each (up to six), and a button that walks
/// them through the unit popup one after the other. The caller's callback runs once, after the last kind succeeded;
/// a chain abandoned on the way (a unit popup closed) keeps it, so starting the chain again can still reach it, and
/// the caller's next check sets its own. A missile kind goes through the missile popup, any other through the unit
/// popup.
/// </summary>
public abstract class UnitRequirementPopup : BasePopup
{
    public const int MaxSlots = 6;

    /// <summary>The slots; each has a picture child "img" and a text child (the count or the level).</summary>
    public GameObject[] units = [];
    public UnitDeployPopup? unitDeployPopup;
    /// <summary>The popup a missile kind of the list is bought or upgraded in.</summary>
    public MissileDeployPopup? missileDeployPopup;

    protected readonly List<UnitInfo> m_unitInfoList = [];
    protected BasePanel? m_parentPanel;
    protected int m_unitIndex = -1;
    protected Action? m_deployCallback;

    public List<UnitInfo> UnitInfoListObj => m_unitInfoList;
    public BasePanel? ParentPanelObj { set => m_parentPanel = value; }
    public int UnitIndex => m_unitIndex;
    public Action? DeployCallback => m_deployCallback;

    public void AddListner(Action? callback) => m_deployCallback = callback;

    /// <summary>The name of each slot's text child.</summary>
    protected abstract string SlotTextName { get; }

    protected abstract string SlotText(int index);

    private void OnShow()
    {
        foreach (var slot in units)
            slot.SetActive(false);
        for (int i = 0; i < m_unitInfoList.Count && i < units.Length; i++)
        {
            var slot = units[i];
            slot.SetActive(true);
            string picture = UnitInfoPanel.ListingImageFolder + m_unitInfoList[i].ImageName;
            if (slot.Find("img")?.GetComponent<Image>() is { } img && engine.Resources.ImageFile(picture) != null)
            {
                img.sprite = picture;
                img.color = Korvane.Engine.Core.Color.white;
            }
            if (slot.Find(SlotTextName)?.GetComponent<Text>() is { } text)
                TextPic.Assign(text, SlotText(i));
        }
        m_unitIndex = -1;
    }

    /// <summary>The next kind's unit popup, or the caller's callback once every kind is done.</summary>
    protected void Step(UnitPopupBase.eUnitPopupType type, int? count)
    {
        m_unitIndex++;
        if (m_unitIndex < m_unitInfoList.Count)
        {
            var unit = m_unitInfoList[m_unitIndex];
            if (UnitPopupBase.For(unit, unitDeployPopup, missileDeployPopup) is not { } popup)
                return;
            popup.popupType = type;
            popup.UnitInfoObj = unit;
            if (count is { } n)
                popup.UnitCount = n;
            if (m_parentPanel != null)
                popup.ParentPanelObj = m_parentPanel;
            popup.AddListner(type == UnitPopupBase.eUnitPopupType.DEPLOY ? DeployUnitStep : UpgradeUnitStep);
            m_menuManager?.ShowPopupInQueue(popup);
            return;
        }
        var callback = m_deployCallback;
        m_deployCallback = null;
        callback?.Invoke();
    }

    protected abstract void DeployUnitStep();

    protected abstract void UpgradeUnitStep();

    public new void CloseDelegate()
    {
        base.CloseDelegate();
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
    }

    protected static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}

/// <summary>Lists the kinds short in number with the missing count; its button buys them one kind after another.</summary>
public class MoreUnitsPopup : UnitRequirementPopup
{
    private readonly List<int> m_unitQtyList = [];

    public List<int> UnitQtyList => m_unitQtyList;

    protected override string SlotTextName => "qty";

    protected override string SlotText(int index) => Format("+{0}", index < m_unitQtyList.Count ? m_unitQtyList[index] : 0);

    public void DeployBtnDelegate()
    {
        if (m_isInHideAnim)
            return;
        SoundController.Click();
        DeployUnit();
        base.CloseDelegate();
        var ftue = FTUEConfigManager.Instance;
        if (!ftue.IsFTUECompleted && ftue.CurrentStepAsks(nameof(MoreUnitsPopup), "DeployBtn"))
            m_menuManager?.ftueMgr?.NextFTUEStep();
    }

    /// <summary>The chain step: the next kind with its missing count preset.</summary>
    public void DeployUnit() => Step(UnitPopupBase.eUnitPopupType.DEPLOY,
        m_unitIndex + 1 < m_unitQtyList.Count ? Math.Max(1, m_unitQtyList[m_unitIndex + 1]) : null);

    protected override void DeployUnitStep() => DeployUnit();

    protected override void UpgradeUnitStep() => DeployUnit();
}

/// <summary>Lists the kinds below their required level with that level; its button upgrades them one after another.</summary>
public class UpgradeUnitsPopup : UnitRequirementPopup
{
    private readonly List<int> m_unitLevelList = [];

    public List<int> UnitLevelList => m_unitLevelList;

    protected override string SlotTextName => "level_number";

    protected override string SlotText(int index) =>
        Format(LangaugesTextManager.Instance.GetTextById("custom_level_number"), index < m_unitLevelList.Count ? m_unitLevelList[index] : 0);

    public void UpgradeBtnDelegate()
    {
        if (m_isInHideAnim)
            return;
        UpgradeUnit();
        base.CloseDelegate();
    }

    /// <summary>The chain step: the next kind in upgrade mode.</summary>
    public void UpgradeUnit() => Step(UnitPopupBase.eUnitPopupType.UPGRADE, null);

    protected override void DeployUnitStep() => UpgradeUnit();

    protected override void UpgradeUnitStep() => UpgradeUnit();
}
