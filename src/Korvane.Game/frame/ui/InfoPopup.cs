using System.Collections;
using System.Numerics;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;

namespace Korvane.Game.frame.ui;

/// <summary>The info dialog: a title and a message with OK, or with Yes and No; the answer goes to a callback.</summary>
public sealed class InfoPopup : BasePopup
{
    public enum eInfoPopupType
    {
        OK = 0,
        YESNO = 1,
    }

    public enum eInfoPopupCallback
    {
        OK = 0,
        YES = 1,
        NO = 2,
        Close = 3,
    }

    private const float LineHeight = 60f;
    private const float Padding = 280f;
    private const float MinHeight = 400f;

    private static readonly SceneInstance<InfoPopup> s_instance = new();

    public RectTransform? bgPanel;
    public Text? titleTxt;
    public Text? infoTxt;
    public GameObject? okBtn;
    public GameObject? yesNoPanel;

    private Action<eInfoPopupCallback>? m_callback;

    public static InfoPopup? Instance => s_instance.Value;

    // The first dialog registers; a later one removes itself.
    private void OnCreate() => s_instance.Claim(this);

    private void OnDestroyed() => s_instance.Release(this);

    /// <summary>Asks with OK or Yes/No; callers pass localised texts. A later Show replaces the callback.</summary>
    public void Show(string title, string info, eInfoPopupType type, Action<eInfoPopupCallback>? callabck)
    {
        m_callback = callabck;
        SetTexts(title, info);
        bool yesNo = type == eInfoPopupType.YESNO;
        yesNoPanel?.SetActive(yesNo);
        okBtn?.SetActive(!yesNo);
        ShowInQueue();
    }

    /// <summary>A message with OK only; nobody is told when it is closed.</summary>
    public void Show(string title, string info)
    {
        m_callback = null;
        SetTexts(title, info);
        yesNoPanel?.SetActive(false);
        okBtn?.SetActive(true);
        ShowInQueue();
    }

    private string m_info = "";

    private void SetTexts(string title, string info)
    {
        m_info = info;
        if (titleTxt != null)
            TextPic.Assign(titleTxt, title);
        if (infoTxt != null)
            TextPic.Assign(infoTxt, info);
    }

    private void ShowInQueue() => m_menuManager?.ShowPopupInQueue(this);

    public void OkBtnDelegate() => Answer(eSoundType.Click, eInfoPopupCallback.OK);
    public void YesBtnDelegate() => Answer(eSoundType.Click, eInfoPopupCallback.YES);
    public void NoBtnDelegate() => Answer(eSoundType.Click, eInfoPopupCallback.NO);

    /// <summary>The close button's handler; the back key and code use the base close, which reports nothing.</summary>
    public new void CloseDelegate() => Answer(eSoundType.BackOrClose, eInfoPopupCallback.Close);

    private void Answer(eSoundType sound, eInfoPopupCallback answer)
    {
        // A second tap while the dialog is already closing would report the answer twice.
        if (m_isInHideAnim)
            return;
        SoundController.Instance?.PlayClip(sound);
        base.CloseDelegate();
        m_callback?.Invoke(answer);
    }

    private void OnShow() => StartRoutine(SizeToText());

    // The text is laid out by the end of the frame; the dialog grows with it from three lines on.
    private IEnumerator SizeToText()
    {
        yield return WaitForEndOfFrame.Instance;
        if (bgPanel == null || infoTxt == null)
            yield break;
        // A right-to-left text set while the dialog was hidden was broken at no width: break it again now that the
        // layout has given the text its width, before counting its lines.
        TextPic.Assign(infoTxt, m_info);
        bgPanel.sizeDelta = new Vector2(bgPanel.sizeDelta.X, HeightForLines(infoTxt.lineCount));
    }

    public static float HeightForLines(int lines) => lines >= 3 ? lines * LineHeight + Padding : MinHeight;
}
