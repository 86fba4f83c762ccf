using System.Globalization;
using Korvane.Engine.UI;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;

namespace Korvane.Game.player;

/// <summary>Asks before a skills reset: its title, what comes back and the gold price. The answer goes to the
/// callback; closed by the back key it answers nothing, which the skills panel takes as a no.</summary>
public sealed class ResetSkillsConfirmPopup : BasePopup
{
    public Text? titleTxt;
    public Text? infoTxt;
    public Text? costTxt;

    private Action<bool>? m_callback;

    public void Show(string title, string info, int cost, Action<bool>? callabck)
    {
        m_callback = callabck;
        TextPic.Write(titleTxt, title);
        TextPic.Write(infoTxt, info);
        TextPic.Write(costTxt, string.Format(CultureInfo.InvariantCulture, "#GOLD {0}", cost));
        m_menuManager?.ShowPopupInQueue(this);
    }

    public void ResetBtnDelegate() => Answer(eSoundType.Click, true);

    public new void CloseDelegate() => Answer(eSoundType.BackOrClose, false);

    private void Answer(eSoundType sound, bool answer)
    {
        SoundController.Instance?.PlayClip(sound);
        base.CloseDelegate();
        var callback = m_callback;
        m_callback = null;
        callback?.Invoke(answer);
    }

}
