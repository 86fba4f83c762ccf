/*
 * Lights the chat tabs' badges and switches the home's chat strip off and on around the screen.
 * UpdateScreen hides the strip and derives both badges from the shared chat lists, ToggleDelegate
 * clears the personal badge once its tab is on, and OnHide brings the strip back.
 */
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;
using Korvane.Game.player;
using Korvane.Rules.Social;

namespace Korvane.Game.social;

/// <summary>The chat screen: the state, alliance and personal tabs with their badges (a conversation flagged new;
/// another member's cash request). The home's chat strip makes way while it is shown.</summary>
public class ChatScreenManager : BaseScreen
{
    public Toggle? stateChatToggle;
    public Toggle? allianceChatToggle;
    public Toggle? personalChatToggle;
    public StateChatPanel? stateChatPanel;
    public PersonalChatPanel? personalChatPanel;
    public AllianceChatPanel? allianceChatPanel;
    public GameObject? newPersonalMsgIndicator;
    public GameObject? newAllianceMsgIndicator;

    public override void UpdateScreen()
    {
        m_menuManager?.notificationPanelMgr?.gameObject.SetActive(false);
        bool personal = ChatManager.Instance.PersonalChatManagerObj.ConversationList.Any(c => c.IsNewMessage);
        // A missing toggle counts as a tab that is not open, so the badge can still light.
        newPersonalMsgIndicator?.SetActive(personal && personalChatToggle is not { isOn: true });
        string me = MyProfile.Instance.PlayerId ?? "";
        newAllianceMsgIndicator?.SetActive(AllianceManager.Instance.ChatMessageList.Any(m => m.MessageType == eAllianceChatMessageType.RequestCash && m.PlayerId != me));
    }

    private void OnHide()
    {
        // Without a live top panel the strip is left as it is.
        if (m_menuManager is not { } menu || menu.topPanelMgr == null || menu.topPanelMgr.isDestroyed)
            return;
        menu.notificationPanelMgr?.gameObject.SetActive(true);
    }

    public void ToggleDelegate(bool on)
    {
        // Reads the toggle itself, not the argument, so another tab's change leaves the badge
        // alone.
        if (personalChatToggle is { isOn: true })
            newPersonalMsgIndicator?.SetActive(false);
    }
}
