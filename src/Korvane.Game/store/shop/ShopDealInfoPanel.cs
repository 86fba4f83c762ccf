using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;

namespace Korvane.Game.store;

/// <summary>One deal row of the shop tab: its title, extra value, gold, contents and the store's price.</summary>
public sealed class ShopDealInfoPanel : BasePanel
{
    public Text? dealTitleTxt;
    public Text? extraValueTxt;
    public Text? goldQuantityTxt;
    public Text? iapPriceTxt;
    public GameObject? dealItems;
    public GameObject? buyPanel;
    public Text? dealPurchasedTxt;
    public Button? buyBtn;

    private DealInfo? m_dealInfo;
    private ShopScreenManager? m_shopScrMgr;

    public DealInfo? DealInfoObj => m_dealInfo;

    public void FillDetails(DealInfo deal, ShopScreenManager screen)
    {
        m_dealInfo = deal;
        m_shopScrMgr = screen;
        UpdatePanel();
    }
}
