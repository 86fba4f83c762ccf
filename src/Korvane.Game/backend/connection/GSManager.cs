using System.Diagnostics;
using System.Text.Json.Nodes;
using Korvane.Engine.Scene;
using Korvane.Game.accounts;
using Korvane.Game.backend.config;
using Korvane.Game.backend.requests;
using Korvane.Game.Platform;
using Korvane.Game.startup;
using Korvane.Game.backend.storage;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.social;
using Korvane.Wire;

namespace Korvane.Game.backend.connection;

/// <summary>
/// The connection manager on the bootstrap object, alive for the whole process: registers the backend client's
/// availability and sign-in callbacks, restarts the start-up each time "Splash" loads, handles the messages pushed
/// while "Splash" is active, keeps the maintenance flag and flushes both upload batches when the app quits.
/// </summary>
public sealed class GSManager : Component
{
    /// <summary>The fixed "short_code" of the "pre_ftue" event that reports the backend as available.</summary>
    public const string BackendAvailableCode = "backend_available";

    private static readonly SceneInstance<GSManager> m_instance = new();

    /// <summary>Reset the backend client at start.</summary>
    public bool forceRelogin;

    /// <summary>A build for players: the start-up shows no developer panel.</summary>
    public bool liveBuild = true;

    /// <summary>Allows the start-up's reset of an unfinished tutorial player on a new app version (used once).</summary>
    public bool resetProfileOnUpdate;

    private SplashManager? m_splashMgr;
    private bool m_isMaintenanceBreak;
    private IBackendClient? m_backend;
    private bool m_claimed;

    /// <summary>The connection manager; valid from the moment the bootstrap object is created.</summary>
    public static GSManager? Instance => m_instance.Value;

    /// <summary>The backend's maintenance flag; kept until a writer changes it, whatever scene loads.</summary>
    public bool IsMaintenanceBreak { get => m_isMaintenanceBreak; set => m_isMaintenanceBreak = value; }

    private void OnCreate()
    {
        // A second bootstrap object (the bootstrap scene loaded again) goes away at once.
        if (!m_instance.Claim(this))
            return;
        m_claimed = true;
        GameObject.KeepAlive(gameObject);
        engine.Scenes.sceneLoaded += OnSceneLoaded;
        engine.applicationQuit += OnQuit;
    }

    private void OnFirstFrame()
    {
        if (!m_claimed)
            return;
        m_backend = GamePlatform.Backend;
        if (m_backend != null)
        {
            if (forceRelogin)
                m_backend.Reset();
            m_backend.AvailabilityChanged += OnAvailabilityChanged;
            m_backend.AuthenticationCompleted += OnAuthenticationCompleted;
            m_backend.DurableUpdatesDelayed += OnUpdatesDelayed;
            m_backend.ScriptMessageListener = OnScriptMessage;
        }
        engine.Scenes.Load(GameApp.SplashScene);
    }

    private void OnDestroyed()
    {
        if (!m_claimed)
            return;
        engine.Scenes.sceneLoaded -= OnSceneLoaded;
        engine.applicationQuit -= OnQuit;
        if (m_backend != null)
        {
            m_backend.AvailabilityChanged -= OnAvailabilityChanged;
            m_backend.AuthenticationCompleted -= OnAuthenticationCompleted;
            m_backend.DurableUpdatesDelayed -= OnUpdatesDelayed;
        }
        m_instance.Release(this);
    }

    /// <summary>Flushes the profile batch, then the saved-value batch.</summary>
    public static void FlushBatches()
    {
        ServerUpdates.SyncProfileJSONData();
        ServerPlayerPref.SyncPlayerJSONData();
    }

    /// <summary>Sets the maintenance flag when a reply's script data holds "maintenanceStatus".</summary>
    public void ReadMaintenanceStatus(JsonObject? scriptData)
    {
        if (scriptData?["maintenanceStatus"] is JsonValue v && v.TryGetValue(out bool status))
            m_isMaintenanceBreak = status;
    }

    /// <summary>The start-up handling of a pushed message (while "Splash" is active).</summary>
    public void HandleSplashMessage(ScriptMessage message)
    {
        Debug.WriteLine("pushed in Splash: " + message.Data.ToJsonString());
        switch (JsonRead.OptionalString(message.Data, "type"))
        {
            case "terminate":
                if (IsOtherSession(message.Data))
                {
                    if (m_splashMgr != null && !m_splashMgr.isDestroyed)
                        m_splashMgr.StopLoading();
                    else
                        GamePlatform.Backend?.Disconnect();
                    AuthenticationSystem.UserID = "";
                    ShowAnotherDeviceBlocker();
                }
                break;
            case "personal_message":
                if (message.Data["from"] is JsonObject from && JsonRead.OptionalString(from, "_id") is { } senderId)
                    PersonalChatManager.Instance.OfflineMesssageFromList.Add(senderId);
                break;
        }
    }

    /// <summary>A "terminate" names a session other than the saved one (the empty text when none is saved).</summary>
    public static bool IsOtherSession(JsonObject data) =>
        (ServerPlayerPref.GetString("sessionId", "") ?? "") != (JsonRead.OptionalString(data, "sessionId", "") ?? "");

    public static void ShowAnotherDeviceBlocker()
    {
        var text = LangaugesTextManager.Instance;
        TopBlockerPopup.Instance?.Show(text.GetTextById("connection_lost_txt"), text.GetTextById("another_device_connecting_txt"));
    }

    private void OnScriptMessage(ScriptMessage message)
    {
        // Before the game scene's listener has installed itself, a message reaching the game scene is ignored.
        if (engine.Scenes.activeSceneName == GameApp.SplashScene)
            HandleSplashMessage(message);
        else
            Debug.WriteLine("pushed, ignored in " + engine.Scenes.activeSceneName + ": " + message.Data.ToJsonString());
    }

    private void OnSceneLoaded(Scene scene)
    {
        Debug.WriteLine("scene loaded: " + scene.name);
        if (scene.name != GameApp.SplashScene)
            return;
        m_splashMgr = GameObject.Find(SplashSceneBuilder.RootName)?.GetComponent<SplashManager>();
        AuthenticationSystem.UserID = "";
        var backend = GamePlatform.Backend;
        backend?.Reconnect();
        m_splashMgr?.StartTimer();
        if (backend is { Available: true, Authenticated: true } && m_splashMgr != null)
            m_splashMgr.LoadUserDetails();
    }

    private void OnAvailabilityChanged(bool available)
    {
        var backend = GamePlatform.Backend;
        Debug.WriteLine($"backend available {available}, signed in {backend?.Authenticated}");
        if (available && backend is { Authenticated: false } && m_splashMgr != null && !m_splashMgr.isDestroyed && m_splashMgr.currentUI == null)
        {
            m_splashMgr.ChooseAuthType();
            CustomAnalyticsEvent.LogEvent("pre_ftue", new JsonObject { ["short_code"] = BackendAvailableCode }, false);
        }
    }

    private void OnAuthenticationCompleted(string result)
    {
        var backend = GamePlatform.Backend;
        Debug.WriteLine($"signed in {result}, available {backend?.Available}, signed in {backend?.Authenticated}");
        if (backend is { Available: true, Authenticated: true } && m_splashMgr != null && !m_splashMgr.isDestroyed
            && AuthenticationSystem.UserID.Length == 0)
            m_splashMgr.LoadUserDetails();
    }

    private void OnQuit() => FlushBatches();

    // Changes that wait (for the server, or for room on the disk) are told at once in the game; during the start-up
    // they join the notices the main screen shows when it comes up.
    private void OnUpdatesDelayed(string textId)
    {
        if (engine.Scenes.activeSceneName == GameApp.GameScene && InfoPopup.Instance is { } popup)
        {
            var table = LangaugesTextManager.Instance;
            popup.Show(table.GetTextById("storage_notice_title_txt"), table.GetTextById(textId));
        }
        else
        {
            StorageNotices.Add(textId);
        }
    }
}
