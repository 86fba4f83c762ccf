using System.Collections;
using System.Diagnostics;
using Korvane.Engine.Scene;
using Korvane.Game.accounts;
using Korvane.Game.backend.config;
using Korvane.Game.battle;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.Platform;
using Korvane.Game.player;
using Korvane.Game.social;
using Korvane.Wire;

namespace Korvane.Game.backend.connection;

/// <summary>
/// The game scene's listener: once signed in it takes over the pushed-message and team-chat slots and dispatches
/// pushed messages by "type"; it flushes the upload batches when the app goes to the background and reloads
/// "Splash" when the app comes back after a longer absence than <see cref="Utility.GameReloadTime"/>.
/// </summary>
public sealed class GSListner : BaseUI
{
    private DateTime? m_pausedTime;
    private bool m_installed;

    /// <summary>The game handlers are in the backend client's slots.</summary>
    public bool IsInstalled => m_installed;

    private void OnCreate() => engine.applicationPause += OnApplicationPause;

    private void OnFirstFrame()
    {
        Debug.WriteLine("GSListner start: " + gameObject.name);
        StartRoutine(InstallWhenSignedIn());
    }

    private void OnDestroyed() => engine.applicationPause -= OnApplicationPause;

    private IEnumerator InstallWhenSignedIn()
    {
        while (GamePlatform.Backend is not { Authenticated: true })
            yield return WaitForEndOfFrame.Instance;
        var backend = GamePlatform.Backend;
        backend.ScriptMessageListener = OnScriptMessage;
        backend.TeamChatListener = OnTeamChatMessage;
        m_installed = true;
    }

    // The slot outlives this scene: after a reload of "Splash" the start-up handling answers, never this one.
    private void OnScriptMessage(ScriptMessage message)
    {
        string scene = engine.Scenes.activeSceneName;
        if (scene == GameApp.SplashScene)
            GSManager.Instance?.HandleSplashMessage(message);
        else if (scene == GameApp.GameScene && !isDestroyed)
            HandleGameMessage(message);
    }

    private void OnTeamChatMessage(TeamChatMessage message)
    {
        if (engine.Scenes.activeSceneName == GameApp.GameScene && !isDestroyed)
            AllianceManager.Instance.TeamChatMessageHandler(message);
    }

    private void HandleGameMessage(ScriptMessage message)
    {
        Debug.WriteLine("pushed in Game: " + message.Data.ToJsonString());
        switch (JsonRead.OptionalString(message.Data, "type"))
        {
            case "terminate":
                if (GSManager.IsOtherSession(message.Data))
                {
                    GamePlatform.Backend?.Disconnect();
                    GSManager.ShowAnotherDeviceBlocker();
                }
                break;
            case "personal_message":
                PersonalChatManager.Instance.AddMessage(message.MessageId, message.Data);
                m_menuManager?.screenList.chatScr?.personalChatPanel?.UpdatePanel();
                m_menuManager?.notificationPanelMgr?.UpdatePersonalChatStatus();
                if (m_menuManager?.screenList.chatScr is { gameObject.activeInHierarchy: true } chat)
                    chat.UpdateScreen();
                break;
            case "attack_notification":
                ShowConnectingStatus();
                PvPSystem.GetMyProfileUpdate(updated =>
                {
                    if (!updated)
                        return;
                    if (m_menuManager?.screenList.homeScr is { gameObject.activeInHierarchy: true } home)
                        home.UpdateScreen();
                    if (m_menuManager?.screenList.battleGroundScr is { } battleGround)
                        battleGround.LoadBattleLog = true;
                    HideConnectingStatus();
                });
                NotificationSystem.Instance.AddNotification();
                break;
            case "kicked":
            case "referral_reward_available":
            case "join_request_accepted":
                NotificationSystem.Instance.AddNotification();
                break;
            case "alliance_new_feed":
                NotificationSystem.Instance.AddAllianceFeed();
                break;
        }
    }

    private void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            KnownLogins.TakeSnapshot();
            m_pausedTime = engine.WallClock.Now;
            GSManager.FlushBatches();
            return;
        }
        // A return reported without a pause before it is no absence.
        if (m_pausedTime is not { } pausedAt)
            return;
        float away = MathF.Abs((float)(engine.WallClock.Now - pausedAt).TotalSeconds);
        Debug.WriteLine($"back after {away} s, allowed {Utility.GameReloadTime} s");
        if (away > Utility.GameReloadTime)
            StartRoutine(ReloadSplash());
        else
            ShowConnectingStatusOnResume(); // the shield, supply and ammo strip catches up on its own return

    }

    /// <summary>The reload after a long absence: overlay, flush both batches, then "Splash" again.</summary>
    public IEnumerator ReloadSplash()
    {
        ShowConnectingStatus();
        yield return WaitForEndOfFrame.Instance;
        GSManager.FlushBatches();
        yield return WaitForEndOfFrame.Instance;
        HideConnectingStatus();
        engine.Scenes.Load(GameApp.SplashScene);
    }

    private void ShowConnectingStatus() => m_menuManager?.ShowConnectingStatus();

    private void HideConnectingStatus() => m_menuManager?.HideConnectingStatus();

    private void ShowConnectingStatusOnResume() => m_menuManager?.ShowConnectingStatusOnResume();
}
