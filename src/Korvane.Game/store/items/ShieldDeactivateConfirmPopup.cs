using Korvane.Engine.UI;
using Korvane.Game.Platform;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.player;

namespace Korvane.Game.store;

/// <summary>Asked before the player attacks while his shield runs: Continue gives the shield up and runs the
/// attack; closing keeps the shield and does not attack.</summary>
public sealed class ShieldDeactivateConfirmPopup : BasePopup
{
    public Text? infoTxt;

    private Action? m_confirmCallback;

    /// <summary>The action run after the player agrees to give up his shield.</summary>
    public void AddListner(Action confirmCallback) => m_confirmCallback = confirmCallback;

    private void OnShow()
    {
        if (infoTxt != null)
            TextPic.Assign(infoTxt, StoreUi.Format("cust_time_remaining", Utility.FormatTime(ShieldManager.Instance.TimeRemaining)));
    }

    public void ContinueBtnDelegate()
    {
        SoundController.Instance?.PlayClip(eSoundType.Click);
        var shield = ShieldManager.Instance;
        var kind = shield.CurrentActiveShieldType;
        shield.Deactivate();
        EnergyPanelManager.Instance?.UpdateShieldPanel();
        CustomLocalNotification.CancelNotification(eLocalNotifcationType.ShieldExpired, 0);
        var action = m_confirmCallback;
        m_confirmCallback = null;
        action?.Invoke();
        base.CloseDelegate();
        ShieldPacks.Log("shield_deactivated", kind);
    }

    public new void CloseDelegate()
    {
        m_confirmCallback = null;
        base.CloseDelegate();
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
    }
}
