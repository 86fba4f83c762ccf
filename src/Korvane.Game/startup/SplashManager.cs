using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Engine.Core;
using Korvane.Engine.Input;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.accounts;
using Korvane.Game.backend.config;
using Korvane.Game.backend.connection;
using Korvane.Game.backend.requests;
using Korvane.Game.Platform;
using Korvane.Game.backend.storage;
using Korvane.Game.battle;
using Korvane.Game.campaign;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.frame.widgets;
using Korvane.Game.player;
using Korvane.Game.social;
using Korvane.Wire;

namespace Korvane.Game.startup;

/// <summary>
/// The start-up scene's controller: signs in, waits for the durable queue, loads the account details, checks
/// maintenance, the build and the clock, downloads the configuration bundle, makes the combined first call, loads
/// every system and enters the game. A 20-second watchdog, set back at each stage, ends any stage that hangs.
/// </summary>
public sealed class SplashManager : BaseUI
{
    public const float CLOCK_TOLERANCE = 600;
    public const string StorePage = "https://korvane.example/store";

    private static ConfigBundle? m_configBundle;
    private static readonly List<float> s_progress = [];

    static SplashManager() => StaticState.RegisterReset(() =>
    {
        m_configBundle = null;
        s_progress.Clear();
    });

    public CanvasScaler? splashCS;
    public Text? statusTxt;
    public ProgressBarUpdate? loadingBar;
    public GameObject? retryBtnObj;
    public GameObject? updateBtnObj;
    public ChooseAccountScreenManager? chooseAccScrMgr;
    public AppQuitScreenManager? appQuitScrMgr;
    public GameObject? hackPanel;

    /// <summary>The start-up screen on top, or null.</summary>
    [OptionalSetUp] // navigation state: the account screen now shown, if any
    public SplashUI? currentUI;

    private int m_currentBuildVersion;
    private float m_connectiontimer;
    private Routine? m_watchdog;
    private Routine? m_userDetailsRoutine;
    private Routine? m_downloadRoutine;
    private string m_configURL = "";
    private uint m_configVersion;
    private bool m_detailsStarted;

    /// <summary>Every value the bar was sent to, in order (the smoke report and tests read it).</summary>
    public static IReadOnlyList<float> ProgressSteps => s_progress;

    /// <summary>The last value the bar was sent to.</summary>
    public static float? LastProgress => s_progress.Count == 0 ? null : s_progress[^1];

    /// <summary>The held configuration bundle (kept across scene loads, released at the next start-up).</summary>
    public static ConfigBundle? ConfigBundle => m_configBundle;

    public float ConnectionTimer => m_connectiontimer;

    // A developer build when the host says so (the desktop's developer flag) or the connection manager's set-up does.
    internal static bool IsLiveBuild => GameApp.LiveBuild && (GSManager.Instance?.liveBuild ?? true);

    public int CurrentBuildVersion => m_currentBuildVersion;

    private void OnCreate()
    {
        if (Utility.ScreenScaleType == eScreenScaleType.WidthPerfect && splashCS != null)
            splashCS.matchWidthOrHeight = 0.25f;
        LangaugesTextManager.Instance.LoadFromResources();
        retryBtnObj?.SetActive(false);
        updateBtnObj?.SetActive(false);
        SetStatus("connecting_server_txt");
        engine.applicationPause += OnApplicationPause;
        if (GamePlatform.Backend is { } backend)
            ConfigManager.ItemRequester = (code, onReply) =>
                backend.DownloadableItem(code, r => onReply(r.HasErrors, r.Url, r.LastModified));
    }

    private void OnFirstFrame()
    {
        if (StorageNotices.Fatal is { } fatal)
        {
            ShowFatal(fatal.TextId, fatal.Args);
            return;
        }
        m_configBundle = null;
        CustomAnalyticsEvent.LogEvent("app_launch");
        m_currentBuildVersion = BuildNumber(Application.version);
        if (GamePlatform.Backend is { } backend)
        {
            backend.AvailabilityChanged += OnAvailability;
            // The connection manager signs in on a change of availability; a client that was available before this
            // scene loaded reports none, so the sign-in starts here, on the next frame, after the manager's reconnect.
            Invoke(nameof(SignInWhenAvailable), SignInWhenAvailable, 0f);
        }
    }

    private void OnFrame()
    {
        if (!engine.Input.GetKeyDown(Key.Back) || currentUI == null)
            return;
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
        var top = currentUI;
        top.Hide();
        if (top.backUIObj != null)
        {
            currentUI = top.backUIObj;
            currentUI.gameObject.SetActive(true);
        }
        else if (appQuitScrMgr != null)
        {
            SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
            currentUI = top;
            appQuitScrMgr.Show();
        }
    }

    // The game cannot start (its saved data is unusable): say why in the window, and close on OK.
    private void ShowFatal(string textId, string[] args)
    {
        var table = LangaugesTextManager.Instance;
        SetStatusText("");
        loadingBar?.gameObject.SetActive(false);
        string message = string.Format(CultureInfo.CurrentCulture, table.GetTextById(textId), args);
        if (MessageScreenManager.Instance is { } screen)
        {
            currentUI = screen;
            screen.Show(table.GetTextById("store_unusable_title_txt"), message, () => engine.RequestQuit());
        }
        else
        {
            SetStatusText(message);
        }
    }

    /// <summary>The whole number after the last "." of a version text; 0 when there is none.</summary>
    public static int BuildNumber(string? version)
    {
        if (string.IsNullOrEmpty(version))
            return 0;
        string last = version[(version.LastIndexOf('.') + 1)..];
        return int.TryParse(last, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }

    // The connection manager loads the account details when the client reports a sign-in while no player id is
    // known; the guest sign-in's own reply sets that id first, so the hand-over after it starts the stage here.
    private void OnAvailability(bool available)
    {
        if (isDestroyed || !available || GamePlatform.Backend is not { Authenticated: true })
            return;
        if (!m_detailsStarted && m_watchdog != null)
            LoadUserDetails(); // a kept sign-in resumed after Retry
    }

    private void SignInWhenAvailable()
    {
        if (GamePlatform.Backend is { Available: true, Authenticated: false } && currentUI == null && m_watchdog != null)
            ChooseAuthType();
        else
            OnAvailability(GamePlatform.Backend?.Available == true);
    }

    // Going to the background during the start-up uploads both batches, as in the game scene.
    private void OnApplicationPause(bool paused)
    {
        if (paused)
            GSManager.FlushBatches();
    }

    private void OnDestroyed()
    {
        engine.applicationPause -= OnApplicationPause;
        if (GamePlatform.Backend is { } backend)
            backend.AvailabilityChanged -= OnAvailability;
    }

    public void StartTimer()
    {
        retryBtnObj?.SetActive(false);
        updateBtnObj?.SetActive(false);
        currentUI?.Hide();
        currentUI = null;
        hackPanel?.SetActive(false);
        SetStatus("connecting_server_txt");
        loadingBar?.gameObject.SetActive(true);
        SetBarNow(0);
        MoveBar(5);
        m_connectiontimer = 0;
        m_detailsStarted = false;
        StopRoutine(m_watchdog);
        m_watchdog = StartRoutine(Watchdog());
    }

    private IEnumerator Watchdog()
    {
        while (m_connectiontimer < Utility.CONNECTION_TIMEOUT)
        {
            yield return new WaitForSeconds(0.5f);
            m_connectiontimer += 0.5f;
        }
        m_watchdog = null;
        StopAll();
        SetStatus("unable_to_connect_txt");
        loadingBar?.gameObject.SetActive(false);
        retryBtnObj?.SetActive(true);
        GamePlatform.Backend?.Disconnect();
    }

    private void StopAll()
    {
        StopAllRoutines();
        m_watchdog = m_userDetailsRoutine = m_downloadRoutine = null;
        // A request given up here must not hold back the next pass's request for the rest of the run.
        AuthenticationSystem.CancelAccountDetails();
    }

    private void StopWatchdog()
    {
        StopRoutine(m_watchdog);
        m_watchdog = null;
    }

    public void ChooseAuthType()
    {
        StopWatchdog();
        SetStatusText("");
        loadingBar?.gameObject.SetActive(false);
        if (Utility.SplashUIType == "default")
            chooseAccScrMgr?.Show(AuthenticationCallback);
        else if (chooseAccScrMgr?.loginScrMgr is { } login)
            login.Show(AuthenticationCallback); // a registered player signs in with e-mail and password
    }

    public void AuthenticationCallback()
    {
        StartTimer();
        if (GamePlatform.Backend is { Available: true, Authenticated: true })
            LoadUserDetails();
    }

    public void LoadUserDetails()
    {
        m_detailsStarted = true;
        StopRoutine(m_userDetailsRoutine);
        StopRoutine(m_downloadRoutine);
        m_downloadRoutine = null;
        if (!IsLiveBuild)
            hackPanel?.SetActive(false);
        MoveBar(20);
        m_connectiontimer = 0;
        m_userDetailsRoutine = StartRoutine(UserDetailsRoutine());
    }

    private IEnumerator UserDetailsRoutine()
    {
        var backend = GamePlatform.Backend;
        if (backend != null && backend.PendingDurableCount > 0)
        {
            SetStatus("local_data_sync_txt");
            MoveBar(30);
            // Checked every frame; the host wakes a frame for each reply, so the wait ends as the last one lands.
            yield return new WaitWhile(() => backend.PendingDurableCount > 0);
        }
        MoveBar(40);
        m_userDetailsRoutine = null;
        AuthenticationSystem.UserDetails(error =>
        {
            UserDetailsLoadedDelegate(error);
            if (!ServerPlayerPref.HasKey("segment"))
                ServerPlayerPref.SetString("segment", GameApp.NewAccountSegment ?? (Random.Shared.Next(1, 5) > 2 ? "segment_b" : "segment_a"));
        });
    }

    private void UserDetailsLoadedDelegate(string? error)
    {
        m_connectiontimer = 0;
        if (error is not { Length: 0 })
        {
            StopAll();
            SetStatusText(DescribeAccountError(error));
            loadingBar?.gameObject.SetActive(false);
            retryBtnObj?.SetActive(true);
            GamePlatform.Backend?.Disconnect();
            return;
        }
        ClockUnreadable = false;
        CustomAnalyticsEvent.SetUserId(MyProfile.Instance.PlayerId ?? AuthenticationSystem.UserID);
        GameObject? offered = null;
        if (GSManager.Instance?.IsMaintenanceBreak == true)
        {
            SetStatus("maintenance_break_txt");
            offered = retryBtnObj;
        }
        else if (m_currentBuildVersion < ServerPlayerPref.GetInt("clientBuildVersion", 0))
        {
            SetStatus("new_version_info_txt");
            offered = updateBtnObj;
        }
        else if (!ClockInTolerance(ServerPlayerPref.GetString("utcTime", null)))
        {
            SetStatus("time_tampered_info_txt");
            offered = retryBtnObj;
        }
        if (offered != null || ClockUnreadable)
        {
            if (ClockUnreadable)
                return; // an unreadable server time leaves the watchdog to end the attempt
            loadingBar?.gameObject.SetActive(false);
            offered?.SetActive(true);
            StopWatchdog();
            return;
        }
        SetStatus("config_downloading_txt");
        MoveBar(50);
        ConfigManager.GetConfig(OnConfigLocation);
    }

    private bool ClockUnreadable { get; set; }

    /// <summary>Whether the server's time and the device's differ by less than the tolerance. A server time that
    /// names its offset (or is UTC) is compared in UTC, one without in the device's local time.</summary>
    private bool ClockInTolerance(string? utcTime)
    {
        ClockUnreadable = false;
        if (utcTime == null || !DateTime.TryParse(utcTime, CultureInfo.CurrentCulture, DateTimeStyles.RoundtripKind, out var server))
        {
            ClockUnreadable = true;
            return true;
        }
        var clock = engine.WallClock;
        double seconds = server.Kind == DateTimeKind.Unspecified
            ? (clock.Now - server).TotalSeconds
            : (clock.UtcNow - server.ToUniversalTime()).TotalSeconds;
        return Math.Abs(seconds) < CLOCK_TOLERANCE;
    }

    /// <summary>An account-details error as a sentence for the player; the raw error object goes to the log only.</summary>
    public static string DescribeAccountError(string? error)
    {
        var table = LangaugesTextManager.Instance;
        string? code = null;
        try
        {
            if (error != null && JsonNode.Parse(error) is JsonObject obj && obj[WireErrors.Key] is JsonValue v && v.TryGetValue(out string? c))
                code = c;
        }
        catch (System.Text.Json.JsonException)
        {
            // not an error object: fall back to the general sentence
        }
        return code == WireErrors.NotAuthorized
            ? table.GetTextById("account_signed_out_txt")
            : table.GetTextById("account_details_failed_txt");
    }

    private void OnConfigLocation(string url, uint version)
    {
        if (isDestroyed || url.Length == 0)
            return;
        MoveBar(60);
        m_configURL = url;
        m_configVersion = version;
        m_downloadRoutine = StartRoutine(DownloadRoutine());
    }

    private IEnumerator DownloadRoutine()
    {
        uint checksum = ConfigManager.SavedChecksum();
        var cache = new BundleCache(engine.dataFolder);
        var task = cache.LoadAsync(m_configURL, m_configVersion, checksum);
        // The finished load wakes the main thread, so the next stage goes on at once.
        var mainThread = engine.MainThread;
        _ = task.ContinueWith(_ => mainThread.Post(static () => { }), TaskScheduler.Default);
        while (!task.IsCompleted)
            yield return null;
        m_downloadRoutine = null;
        if (cache.CachedCopyDamaged)
            StorageNotices.Add("bundle_damaged_txt");
        if (task.IsFaulted || task.IsCanceled)
        {
            Console.Error.WriteLine("Bundle download failed: " + task.Exception?.GetBaseException().Message);
            yield break; // the watchdog ends the attempt
        }
        m_configBundle ??= task.GetAwaiter().GetResult(); // completed above: nothing blocks
        if (m_configBundle != null)
        {
            SetStatus("profile_loading_txt");
            MoveBar(70);
            LoadPvPProfileData();
            yield break;
        }
        CustomAnalyticsEvent.LogEvent("download_fail", new JsonObject { ["ab_checksum"] = (long)checksum }, false);
        StopAll();
        SetStatus("unable_to_download_ab_txt");
        loadingBar?.gameObject.SetActive(false);
        retryBtnObj?.SetActive(true);
        GamePlatform.Backend?.Disconnect();
    }

    private void LoadPvPProfileData()
    {
        currentUI = null;
        PvPSystem.FirstApiCombineCall(Application.identifier, LangaugesTextManager.Instance.SelectedLanguage, OnPlayerData);
        CustomAnalyticsEvent.LogEvent("pre_ftue", new JsonObject { ["step"] = 3L, ["short_code"] = "user_detail_loaded" }, false);
    }

    private void OnPlayerData(JsonObject? data)
    {
        if (isDestroyed)
            return;
        if (data == null)
        {
            StopAll();
            loadingBar?.gameObject.SetActive(false);
            retryBtnObj?.SetActive(true);
            GamePlatform.Backend?.Disconnect();
            return;
        }
        SetStatus("profile_loading_txt");
        MoveBar(80);
        LoadConfigData(data);
        CustomAnalyticsEvent.LogEvent("pre_ftue", new JsonObject { ["step"] = 4L, ["short_code"] = "profile_loaded" }, false);
    }

    private void LoadConfigData(JsonObject data)
    {
        m_connectiontimer = 0;
        if (m_configBundle == null)
            return;
        ConfigManager.LoadABConfig(m_configBundle, _ =>
        {
            StopAll();
            string version = Application.version;
            if (!FTUEConfigManager.Instance.IsFTUECompleted && GSManager.Instance is { resetProfileOnUpdate: true } gs && version != ServerPlayerPref.GetString("AppVersion", "0"))
            {
                ServerUpdates.ResetPlayerData();
                gs.resetProfileOnUpdate = false;
                StartTimer();
                LoadUserDetails();
                return;
            }
            ServerPlayerPref.SetString("AppVersion", version);
            QuestSystem.Instance.LoadData(data);
            DailyGoalsSystem.Instance.LoadData(data);
            social.NotificationSystem.Instance.Init();
            ChatManager.Instance.Init();
            ChatManager.Instance.StateChatManagerObj.LoadMutedPlayers(data);
            ChatManager.Instance.PersonalChatManagerObj.LoadBlockedPlayers(data);
            AllianceManager.Instance.Init();
            AllianceManager.Instance.LoadMyAllianceInfo(data, AllianceManager.Instance.LoadChatMessage);
            MoveBar(100);
            CustomAnalyticsEvent.SetUserProperty("selected_language", LangaugesTextManager.Instance.SelectedLanguage);
            CustomAnalyticsEvent.SetUserProperty("state_id", MyProfile.Instance.StateId ?? "");
            CustomAnalyticsEvent.SetUserProperty("hacked_player", MyProfile.Instance.IsHackedPlayer ? "True" : "False");
            CustomAnalyticsEvent.SetUserProperty("segment", ServerPlayerPref.GetString("segment", "") ?? "");
            // A test or a play script about something else starts past the tutorial, as the developer skip does.
            if (GameApp.StartPastTutorial)
                StartPastTutorial(FTUEConfigManager.Instance);
            if (IsLiveBuild)
            {
                SetStatus("loading_txt");
                LoadGameScene();
            }
            else
            {
                hackPanel?.SetActive(true);
                SetStatusText("");
                loadingBar?.gameObject.SetActive(false);
            }
            CustomAnalyticsEvent.LogEvent("pre_ftue", new JsonObject { ["short_code"] = "asset_bundle_loaded" }, false);
        });
    }

    public void LoadGameScene() => engine.Scenes.LoadAsync(GameApp.GameScene);

    public void StopLoading()
    {
        StopAll();
        hackPanel?.SetActive(false);
        SetStatusText("");
        loadingBar?.gameObject.SetActive(false);
        GamePlatform.Backend?.Disconnect();
    }

    public void RetryBtnDelegate()
    {
        string status = statusTxt?.text ?? "";
        retryBtnObj?.SetActive(false);
        SetBarNow(0);
        AuthenticationSystem.UserID = "";
        AuthenticationSystem.CancelAccountDetails();
        var backend = GamePlatform.Backend;
        backend?.Reconnect();
        StartTimer();
        CustomAnalyticsEvent.LogEvent("pre_ftue", new JsonObject
        {
            ["short_code"] = "retry",
            ["internet_reachability"] = backend is { Available: true } ? "ReachableViaLocalAreaNetwork" : "NotReachable",
            ["status"] = status,
        }, false);
        // Without the connection manager's notifications, continue as on a fresh start when already connected.
        if (backend is { Available: true, Authenticated: true })
            LoadUserDetails();
        else if (backend is { Available: true } && currentUI == null)
            ChooseAuthType();
    }

    public void UpdateBtnDelegate() => Application.OpenURL(StorePage);

    public void HackContinueDelegate()
    {
        SoundController.Click();
        hackPanel?.SetActive(false);
        SetStatus("loading_txt");
        engine.Scenes.Load(GameApp.GameScene);
    }

    /// <summary>Past the main tutorial, and its side intros recorded as shown: a test or play about a feature meets the
    /// feature, not its introduction.</summary>
    private static void StartPastTutorial(FTUEConfigManager tutorial)
    {
        if (!tutorial.IsFTUECompleted)
            tutorial.SkipFTUEStep();
        var steps = tutorial.StepsList;
        foreach (int id in steps.Keys.Where(k => k >= FTUEManager.FirstSideIntroStep && !steps.ContainsKey(k - 1)).Order().ToList())
        {
            if (!tutorial.TriggeredSteps.Contains(id))
                tutorial.SaveTriggeredStep(id);
        }
    }

    public void HackSkipFTUEDelegate()
    {
        if (IsLiveBuild)
            return;
        SoundController.Click();
        HideHackButtons();
        FTUEConfigManager.Instance.SkipFTUEStep();
        engine.Scenes.Load(GameApp.GameScene);
    }

    public void HackDeletaAllDataDelegate()
    {
        SoundController.Click();
        HideHackButtons();
        ServerUpdates.ResetPlayerData();
        if (hackPanel?.Find("Text")?.GetComponent<Text>() is { } text)
            text.text = AccountChecks.Text("restart_app_txt");
    }

    private void HideHackButtons()
    {
        foreach (var name in new[] { "continue", "skip_ftue", "delete_data" })
            hackPanel?.Find(name)?.SetActive(false);
    }

    /// <summary>Back from the top start-up screen: hide it, make its back link current and show that.</summary>
    public void GoBack()
    {
        var top = currentUI;
        top?.Hide();
        currentUI = top?.backUIObj;
        currentUI?.gameObject.SetActive(true);
    }

    private void SetStatus(string textId) => SetStatusText(LangaugesTextManager.Instance.GetTextById(textId));

    private void SetStatusText(string text)
    {
        if (statusTxt != null)
            TextPic.Assign(statusTxt, text);
    }

    private void SetBarNow(float value)
    {
        s_progress.Add(value);
        loadingBar?.SetDefaultSlider(value);
    }

    private void MoveBar(float value)
    {
        s_progress.Add(value);
        loadingBar?.SetNewSliderPos(value);
    }
}
