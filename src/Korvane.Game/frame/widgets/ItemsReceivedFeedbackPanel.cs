/*
 * Collects item rows through AddItem and opens with Show, which sets the two amounts and starts
 * the stay timer. The timer leads to Hide, which triggers the closing animation and shortly
 * afterwards runs Dectivate; that destroys the rows, switches the panel off and calls back.
 */
using System.Globalization;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.text;
using Korvane.Game.frame.util;

namespace Korvane.Game.frame.widgets;

/// <summary>The overlay that lists what the player just received (gold, cash, item packs) for a few seconds.</summary>
public sealed class ItemsReceivedFeedbackPanel : Component
{
    public float onScreenStayDuration = 3f;
    public Engine.UI.Text? goldQtyTxt;
    public Engine.UI.Text? cashQtyTxt;
    /// <summary>Parent of the item rows.</summary>
    public GameObject? items;
    /// <summary>Row copied per item; its text named "QtyTxt" gets "×{0}".</summary>
    public GameObject? rowTemplate;
    public Animator? animController;

    private Action? m_callback;

    public void AddItem(string packId, long qty)
    {
        if (items == null || rowTemplate == null)
            return;
        var row = GameObject.Instantiate(rowTemplate, items);
        row.name = packId;
        row.SetActive(true);
        if (row.FindDeep("QtyTxt")?.GetComponent<Engine.UI.Text>() is { } qtyTxt)
            qtyTxt.text = string.Format(CultureInfo.InvariantCulture, "×{0}", qty);
    }

    public void Show(int goldQty, long cashQty, Action? callback)
    {
        // Replaces a callback still waiting from an earlier Show, which is then not called.
        m_callback = callback;
        gameObject.SetActive(true);
        SetAmount(goldQtyTxt, goldQty > 0, "#GOLD " + goldQty.ToString(CultureInfo.InvariantCulture));
        SetAmount(cashQtyTxt, cashQty > 0, "#CASH " + Utility.FormatNumber(cashQty, 2));
        animController?.SetTrigger("show");
        // Showing again during the stay starts the full duration anew.
        CancelInvoke(nameof(Hide));
        Invoke(nameof(Hide), Hide, onScreenStayDuration);
    }

    public void Hide()
    {
        // Hide can also be called before the stay is over; the pending timer must not trigger it a
        // second time.
        CancelInvoke(nameof(Hide));
        animController?.SetTrigger("hide");
        // The object stays active for this tenth of a second so that the "hide" animation can
        // play.
        Invoke(nameof(Dectivate), Dectivate, 0.1f);
    }

    public void Dectivate()
    {
        CancelInvoke(nameof(Hide));
        CancelInvoke(nameof(Dectivate));
        if (items != null)
        {
            // Counting down keeps the remaining indices valid even if a destroyed row leaves the
            // list at once.
            for (int i = items.childCount - 1; i >= 0; i--)
                GameObject.Destroy(items.GetChild(i));
        }
        gameObject.SetActive(false);
        // Taken out and cleared first, so the callback runs once and may itself call Show with a
        // new callback without losing it.
        var callback = m_callback;
        m_callback = null;
        callback?.Invoke();
    }

    private static void SetAmount(Engine.UI.Text? txt, bool shown, string value)
    {
        if (txt == null)
            return;
        txt.gameObject.SetActive(shown);
        if (!shown)
            return;
        if (txt.GetComponent<TextPic>() is { } pic)
            pic.text = value;
        else
            txt.text = value;
    }
}
