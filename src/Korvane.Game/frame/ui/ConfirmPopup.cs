using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;

namespace Korvane.Game.frame.ui;

/// <summary>The confirm dialog: a title, two texts and one of three button layouts; the answer goes to a callback.</summary>
public sealed class ConfirmPopup : BasePopup
{
    public enum eConfirmPopupType
    {
        CONFIRM = 0,
        GOTO = 1,
        EMAIL = 2,
    }

    public enum eConfirmPopupCallback
    {
        CONTINUE = 0,
        EMAIL = 1,
        CANCEL = 2,
        GOTO = 3,
        Close = 4,
    }

    private static readonly SceneInstance<ConfirmPopup> s_instance = new();

    public Text? titleTxt;
    public Text? infoTxt1;
    public Text? infoTxt2;
    public GameObject? continueCancelPanel;
    public GameObject? gotoBtn;
    public GameObject? emailCancelPanel;

    private Action<eConfirmPopupCallback>? m_callback;

    public static ConfirmPopup? Instance => s_instance.Value;

    // The first dialog registers; a later one removes itself.
    private void OnCreate() => s_instance.Claim(this);

    private void OnDestroyed() => s_instance.Release(this);

    /// <summary>Asks with the buttons of the type; callers pass localised texts. A later Show replaces the callback.</summary>
    public void Show(string title, string info1, string info2, eConfirmPopupType type, Action<eConfirmPopupCallback>? callabck)
    {
        m_callback = callabck;
        if (titleTxt != null)
            TextPic.Assign(titleTxt, title);
        if (infoTxt1 != null)
            TextPic.Assign(infoTxt1, info1);
        if (infoTxt2 != null)
            TextPic.Assign(infoTxt2, info2);
        continueCancelPanel?.SetActive(type == eConfirmPopupType.CONFIRM);
        gotoBtn?.SetActive(type == eConfirmPopupType.GOTO);
        emailCancelPanel?.SetActive(type == eConfirmPopupType.EMAIL);
        m_menuManager?.ShowPopupInQueue(this);
    }

    public void ContinueBtnDelegate() => Answer(eSoundType.Click, eConfirmPopupCallback.CONTINUE);
    public void EmailUsBtnDelegate() => Answer(eSoundType.Click, eConfirmPopupCallback.EMAIL);
    public void CancelBtnDelegate() => Answer(eSoundType.Click, eConfirmPopupCallback.CANCEL);
    public void GotoBtnDelegate() => Answer(eSoundType.Click, eConfirmPopupCallback.GOTO);

    /// <summary>The close button's handler; the back key and code use the base close, which reports nothing.</summary>
    public new void CloseDelegate() => Answer(eSoundType.BackOrClose, eConfirmPopupCallback.Close);

    private void Answer(eSoundType sound, eConfirmPopupCallback answer)
    {
        // A second tap while the dialog is already closing would report the answer twice.
        if (m_isInHideAnim)
            return;
        SoundController.Instance?.PlayClip(sound);
        base.CloseDelegate();
        m_callback?.Invoke(answer);
    }
}
