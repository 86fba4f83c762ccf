using System.Globalization;
using Korvane.Engine.UI;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;

namespace Korvane.Game.player.@base;

/// <summary>One income property's row on the base screen: its name, the units owned and their income per hour.
/// Buying and selling come with the income property screens.</summary>
public class IncomePropertyInfoPanel : BasePanel
{
    public Text? nameTxt;
    public Text? ownedTxt;
    public Text? incomeTxt;

    private IncomePropertyInfo? m_propertyInfo;
    private PropertiesScreenManager? m_propertiesScrMgr;

    public PropertiesScreenManager? PropertiesScreenManagerObj => m_propertiesScrMgr;

    public IncomePropertyInfo? PropertyInfo => m_propertyInfo;

    public void FillDetails(IncomePropertyInfo pi, PropertiesScreenManager? scrMgr)
    {
        m_propertyInfo = pi;
        m_propertiesScrMgr = scrMgr;
        PropertiesScreenManager.Fill(nameTxt, LangaugesTextManager.Instance.GetTextById(pi.PropertyID));
        UpdatePanel();
    }

    public override void UpdatePanel()
    {
        if (m_propertyInfo is not { } pi)
            return;
        PropertiesScreenManager.Fill(ownedTxt, string.Format(CultureInfo.InvariantCulture,
            LangaugesTextManager.Instance.GetTextById("cust_owned_qty_txt"), pi.OwnedQty));
        PropertiesScreenManager.Fill(incomeTxt, "#CASH " + Utility.FormatNumber(pi.IncomePerHour, 2) + "/Hr.");
    }
}
