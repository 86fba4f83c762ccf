using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Korvane.Desktop.Play;
using Korvane.Engine.Scene;
using Korvane.Game;
using Korvane.Game.Platform;
using Raylib_cs;
using EngineKey = Korvane.Engine.Input.Key;

namespace Korvane.Desktop;

/// <summary>
/// The game in a native window: opens it, feeds the engine the mouse and keyboard, draws the UI the engine
/// lays out (the 1080x1920 portrait reference scaled to fit, letterboxed) and plays sound.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private const float ReferenceAspect = 1080f / 1920f;
    /// <summary>The smallest text the game draws, in reference units (labels shrunk to fit stop there).</summary>
    private const float SmallestFontSize = 24;
    /// <summary>The smallest text must stay this many pixels high.</summary>
    private const float SmallestTextPixels = 11;
    /// <summary>The 9:16 portrait at which the smallest text is still <see cref="SmallestTextPixels"/> high; the
    /// UI scales with the window above it.</summary>
    internal static readonly int MinWidth = (int)MathF.Ceiling(1080 * SmallestTextPixels / SmallestFontSize);
    internal static readonly int MinHeight = (int)MathF.Ceiling(MinWidth / ReferenceAspect);

    /// <summary>The exit code when the server's store is damaged and no backup could be restored (the README names it).</summary>
    public const int StoreUnusableExitCode = 3;

    private readonly DesktopOptions m_options;
    // The data folder given when it cannot be written (the game then only says so), or null.
    private readonly string? m_unwritableFolder;
    private readonly Stopwatch m_sinceLaunch = Stopwatch.StartNew();
    private readonly string m_dataFolder;
    private readonly WindowSettings m_window;
    private EngineRuntime? m_engine;
    private RaylibRenderer? m_renderer;
    private RaylibAudioDevice? m_audio;
    private EmbeddedBackend? m_backend;
    // 0, or why the game could not start (its store and the store's backup unusable).
    private int m_exitCode;
    private DesktopLocalNotifications? m_notifications;
    private readonly PlayClock m_clock = new();
    private readonly IReadOnlyList<PlayCommand>? m_playCommands;
    private Task<EmbeddedBackend.OpenedServer>? m_opening;
    private bool m_paused;
    private int m_screenshotCount;
    private readonly FramePacer m_pacer = new(60);
    private float m_step = 1f / 60f;
    private readonly PresentPolicy m_presenter = new();
    // Set by the main thread once the window can draw; the start-up's frames run ahead on another thread until then.
    private volatile bool m_windowReady;

    public DesktopHost(DesktopOptions options)
    {
        m_options = options;
        if (options.playScript != null)
        {
            m_playCommands = PlayScript.Parse(File.ReadAllText(options.playScript));
            GameApp.StartPastTutorial = PlayScript.SkipsTutorial(m_playCommands);
        }
        m_dataFolder = DataFolderOf(options, out bool fresh);
        if (fresh && Directory.Exists(m_dataFolder))
            Directory.Delete(m_dataFolder, true);
        // The player's account, progress and sealed secrets: the folder and its files are the owner's only.
        if (DataFolderProblem(m_dataFolder) is { } problem)
        {
            // No game without its folder: the start-up screen says so, on a throwaway folder of its own.
            Console.Error.WriteLine($"The game cannot write to its data folder {m_dataFolder}: {problem}");
            m_unwritableFolder = m_dataFolder;
            m_dataFolder = Path.Combine(Path.GetTempPath(), "korvane-message-" + Guid.NewGuid().ToString("N"));
            Korvane.Engine.Storage.PrivateFiles.SecureFolder(m_dataFolder);
        }
        // A play always sees the default window, so that its screenshots compare from run to run.
        m_window = options.playScript != null ? new WindowSettings() : WindowSettings.Load(Path.Combine(m_dataFolder, "window.json"));
    }

    /// <summary>The game's data folder for these options, and whether a run starts it fresh (smoke, tour, a play
    /// without a folder of its own).</summary>
    public static string DataFolderOf(DesktopOptions options, out bool fresh)
    {
        string? freshIn = options.smokeFolder ?? options.tourFolder ?? (options.playScript != null && options.dataFolder == null ? options.outFolder : null);
        fresh = freshIn != null;
        return freshIn != null
            ? Path.Combine(Path.GetFullPath(freshIn), "data")
            : Path.GetFullPath(options.dataFolder ?? DesktopOptions.DefaultDataFolder());
    }

    /// <summary>Why the data folder cannot be written (in the system's words), or null when it can: it is made when
    /// missing and kept for its owner only, and a file is written into it and deleted.</summary>
    public static string? DataFolderProblem(string folder)
    {
        try
        {
            Korvane.Engine.Storage.PrivateFiles.SecureFolder(folder);
            string probe = Path.Combine(folder, ".write-check-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            File.WriteAllBytes(probe, [1]);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        StartStartUpRegion();
        // While the window is made and sets up its drawing: the server's store opens, the wire's JSON and the culture
        // data warm up, and the game starts on another thread, where its frames run undrawn until the window can draw
        // (the font atlases of the screen then current are drawn there too). Only graphics wait for the window.
        m_opening = m_unwritableFolder == null ? Task.Run(() => EmbeddedBackend.OpenServer(m_dataFolder, m_clock)) : null;
        _ = Task.Run(EmbeddedBackend.WarmWire);
        _ = Task.Run(WarmCulture);
        m_audio = new RaylibAudioDevice();
        var starting = Task.Run(() =>
        {
            StartGame();
            FirstFrameAhead(Viewport(m_window.width, m_window.height));
            if (m_playCommands == null)
                RunAheadOfWindow();
        });
        // A flat interface of rectangles and text needs no multisampling. Frames are paced here, not by Raylib,
        // so that a frame with nothing new to show can skip the drawing and the buffer swap.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(m_window.width, m_window.height, "Korvane");
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        // While the game still starts: the graphics driver sets up every kind of draw and the first buffer swap.
        var target = RaylibRenderer.WarmUp(Viewport());
        m_windowReady = true;
        // Wakes the start-up's frames if they wait for a reply (the empty work runs at the next drain).
        m_engine?.MainThread.Post(static () => { });
        starting.GetAwaiter().GetResult();
        m_renderer!.Adopt(target);
        return m_options.playScript != null ? RunPlay() : RunWindow();
    }

    /// <summary>The start-up allocates about 25 MB, most of it the game scene's objects, which all stay: a collection
    /// in the middle of it would only copy them. No collection runs until the game scene has been drawn (or for this
    /// many seconds at most, a start-up that waits for the player), unless the start-up allocates more than this.</summary>
    private const long StartUpAllocationBudget = 64L << 20;
    private const double StartUpRegionSeconds = 10;
    private bool m_inStartUpRegion;

    private void StartStartUpRegion()
    {
        try
        {
            m_inStartUpRegion = GC.TryStartNoGCRegion(StartUpAllocationBudget);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
        {
            m_inStartUpRegion = false; // a runtime that cannot keep that much free: collections run as usual
        }
    }

    private void EndStartUpRegion()
    {
        m_inStartUpRegion = false;
        if (System.Runtime.GCSettings.LatencyMode != System.Runtime.GCLatencyMode.NoGCRegion)
            return; // the budget ran out and a collection already ended it
        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // ended by a collection between the check and the call
        }
    }

    /// <summary>Loads the culture data of the player's language (dates, numbers, comparisons), which the start-up's
    /// clock check and the first screens' numbers need, so that the main thread does not wait for it. Any thread.</summary>
    private static void WarmCulture()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        DateTime.TryParse("2026-01-01T00:00:00Z", culture, System.Globalization.DateTimeStyles.RoundtripKind, out var parsed);
        _ = parsed.ToString(culture) + 1234567.5.ToString("N2", culture);
        _ = culture.CompareInfo.Compare("a", "B", System.Globalization.CompareOptions.IgnoreCase);
        // The game's number formatting (exact big-integer arithmetic), which the top bar's first numbers run through.
        _ = Korvane.Game.frame.util.Utility.FormatNumber(1_234_567L, 2);
    }

    /// <summary>The start-up's first frame, before the window exists: the engine's tick and draw list at the size the
    /// window will have, and the glyphs of the fonts that list needs.</summary>
    private void FirstFrameAhead(Rectangle view)
    {
        m_engine!.SetScreenSize(view.Width, view.Height);
        m_engine.Tick(1f / 60f);
        m_engine.Renderer.Build();
        m_renderer!.PrepareFontsAhead();
    }

    /// <summary>Until the window is ready, the start-up's frames run here, paced and woken by the backend's replies as
    /// the window's are, only not drawn: the sign-in, the account's details, the configuration and the game scene's
    /// load go on while the window is made. Then the glyphs of the latest draw list's fonts are drawn, and the window's
    /// loop takes over with the state reached (nothing is skipped: it draws whatever screen is current then).</summary>
    private void RunAheadOfWindow()
    {
        var engine = m_engine!;
        while (!m_windowReady && !engine.quitRequested)
        {
            m_step = Math.Min(m_pacer.WaitNextFrame(engine.MainThread, engine.Scenes.isLoading), 0.1f);
            if (m_windowReady)
                break;
            engine.Tick(m_step);
        }
        engine.Renderer.Build();
        m_renderer!.PrepareFontsAhead();
    }

    /// <summary>The engine, the embedded server and the platform stand-ins on the data folder, then the start-up.</summary>
    private void StartGame()
    {
        m_engine = new EngineRuntime(new EngineOptions
        {
            dataFolder = m_dataFolder,
            contentFolders = [GameApp.ContentFolder],
            wallClock = m_clock,
            platform = new DesktopPlatformServices(),
            audio = m_audio!.isReady ? m_audio : null,
            appVersion = typeof(GameApp).Assembly.GetName().Version?.ToString(3) ?? "1.0.0",
            systemLanguage = m_options.playScript != null ? "English" : SystemLanguage(),
        });
        m_renderer = new RaylibRenderer(m_engine);
        // The stand-in game backend runs in this process, on this data folder; replies reach the main thread queue.
        // No system keychain here: sign-in codes, the device id and the session token are sealed under a key file
        // only this user can read; the game and the backend client share the one store.
        var credentials = new DesktopCredentialStore(m_dataFolder);
        byte[]? receiptKey = null;
        m_exitCode = 0;
        // The store was opened while the window was made (a restart opens it here).
        var opening = m_opening;
        m_opening = null;
        if (m_unwritableFolder != null)
        {
            Korvane.Game.Platform.GamePlatform.Backend = null;
            StorageNotices.Fatal = ("data_folder_unwritable_txt", [m_unwritableFolder]);
            m_exitCode = StoreUnusableExitCode;
        }
        else
        try
        {
            var opened = opening?.GetAwaiter().GetResult() ?? EmbeddedBackend.OpenServer(m_dataFolder, m_clock);
            receiptKey = opened.receiptKey;
            m_backend = EmbeddedBackend.Connect(opened, m_dataFolder, m_engine.MainThread, credentials);
            Korvane.Game.Platform.GamePlatform.Backend = m_backend.Client;
            Korvane.Game.Platform.GamePlatform.SocialTokens = m_backend.Identities.Issue;
            Korvane.Game.Platform.GamePlatform.SocialMe = m_backend.Identities.Me;
            if (m_backend.Server.Recovery is { } recovery)
            {
                StorageNotices.StoreRestored(recovery.BackupUtc);
                Console.Error.WriteLine($"The server's store was damaged and kept as {recovery.DamagedCopy}; restored from the backup of {recovery.BackupUtc:O}.");
            }
            if (m_backend.Client.DamagedOutboxCopy is { } outbox)
            {
                StorageNotices.OutboxDamaged();
                Console.Error.WriteLine($"The outbox was damaged and kept as {outbox}; a new one was started.");
            }
        }
        catch (Korvane.Server.Storage.StoreUnusableException e)
        {
            // No game without its store: the window says so, and the game closes with its own exit code.
            Console.Error.WriteLine(e.Message + (e.DamagedCopy != null ? " The damaged file was kept as " + e.DamagedCopy + "." : ""));
            StorageNotices.Fatal = ("store_unusable_txt", [Path.GetFileName(e.DamagedCopy ?? e.StorePath)]);
            m_exitCode = StoreUnusableExitCode;
        }
        catch (Korvane.Server.Storage.StoreUnavailableException e)
        {
            // A full or failing disk is no damage: nothing was moved or restored, the next start opens the same store.
            Console.Error.WriteLine(e.Message);
            StorageNotices.Fatal = e.DiskFull ? ("disk_full_start_txt", []) : ("store_io_error_txt", [e.InnerException?.Message ?? e.Message]);
            m_exitCode = StoreUnusableExitCode;
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            // The client's own files (its outbox, the receipt key) on a full or failing disk: the same, nothing moved.
            m_backend?.Dispose();
            m_backend = null;
            Console.Error.WriteLine("The game's files could not be opened: " + e.Message);
            StorageNotices.Fatal = Korvane.Server.Storage.StoreUnavailableException.IsDiskFull(e) ? ("disk_full_start_txt", []) : ("store_io_error_txt", [e.Message]);
            m_exitCode = StoreUnusableExitCode;
        }
        receiptKey ??= StoreReceiptKey.LoadOrCreate(m_dataFolder);
        // No notification centre or push service here: scheduled notifications wait in a file and are logged when due.
        m_notifications = new DesktopLocalNotifications(m_dataFolder, m_engine.WallClock, line => Console.WriteLine(line));
        Korvane.Game.Platform.GamePlatform.Notifications = m_notifications;
        Korvane.Game.Platform.GamePlatform.PushMessaging = new DesktopPushMessaging(m_dataFolder);
        // No ad-mediation service either: rewarded videos are an in-game sponsored-video card.
        Korvane.Game.Platform.GamePlatform.RewardedAds = new DesktopRewardedAds();
        Korvane.Game.Platform.GamePlatform.AdsAppKey = DesktopRewardedAds.AppKeyFromEnvironment();
        Korvane.Game.Platform.GamePlatform.Credentials = credentials;
        Korvane.Game.Platform.GamePlatform.Share = new DesktopShareSheet();
        // No platform store either: a local test store completes purchases with receipts the embedded server checks.
        Korvane.Game.Platform.GamePlatform.Store = new DesktopTestStore(receiptKey, m_engine.MainThread.Post, Path.Combine(m_dataFolder, "store-pending.json"));
        GameApp.LiveBuild = !m_options.developer;
        GameApp.Start(m_engine);
    }

    /// <summary>Quits the game as the window's close does, and lets go of the engine, the client and the server,
    /// so that a new start on the same folder begins as a fresh launch (every singleton reset).</summary>
    private void StopGame()
    {
        if (m_engine != null)
            GameApp.Shutdown(m_engine);
        m_renderer?.Dispose();
        m_backend?.Dispose();
        m_engine?.Dispose();
        m_renderer = null;
        m_backend = null;
        m_engine = null;
        Korvane.Engine.Core.StaticState.ResetAll();
    }

    private static string SystemLanguage() =>
        System.Globalization.CultureInfo.CurrentUICulture.EnglishName.Split(' ')[0] is { Length: > 0 } l && l != "Invariant" ? l : "English";

    private int RunWindow()
    {
        var smoke = m_options.smokeFolder == null ? null : new SmokeRun(m_options.smokeFolder, m_sinceLaunch);
        var tour = m_options.tourFolder == null ? null : new TourRun(m_options.tourFolder, m_sinceLaunch, new WindowPlayHost(this),
            outage => m_backend!.Connection.Outage = outage);
        long frames = 0;
        while (!Raylib.WindowShouldClose() && !m_engine!.quitRequested)
        {
            var view = Viewport();
            float step = m_step;
            // While the tour plays a script, the script drives the frames in place of the mouse and keyboard.
            if (tour?.script is { } script)
                step = script.Step();
            else
                FeedInput(view);
            RunFrame(view, step);
            frames++;
            smoke?.OnFrame(m_engine, frames);

            if (Raylib.IsKeyPressed(KeyboardKey.F12))
                SaveScreenshot(Path.Combine(m_dataFolder, $"screenshot-{++m_screenshotCount}.png"));
            if (tour != null)
            {
                tour.OnFrame(m_engine, frames, SaveScreenshot);
                if (tour.done)
                    break;
            }
            if (smoke != null && smoke.ShouldFinish(m_engine, frames))
            {
                SaveScreenshot(smoke.screenshotPath);
                smoke.WriteReport(m_engine, frames, m_renderer!.listDraws);
                break;
            }
            WaitForNextFrame();
        }
        if (!m_engine!.quitRequested)
            m_engine.RequestQuit();
        if (tour is { failed: true })
            m_exitCode = 1;
        if (smoke == null && tour == null && !Raylib.IsWindowFullscreen())
            m_window.Save(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        return m_exitCode;
    }

    /// <summary>A play script drives the game in place of the mouse and keyboard until it ends or fails.</summary>
    private int RunPlay()
    {
        var play = new PlayRunner(new WindowPlayHost(this), m_playCommands!, m_options.outFolder!);
        while (!Raylib.WindowShouldClose())
        {
            float step = play.Step();
            if (play.finished)
                break;
            if (m_engine!.quitRequested)
            {
                play.Abort("the game quit");
                break;
            }
            try
            {
                RunFrame(Viewport(), step);
            }
            catch (Exception e)
            {
                play.Abort($"the game stopped: {e.GetType().Name}: {e.Message}");
                Console.Error.WriteLine(e);
                break;
            }
            WaitForNextFrame();
        }
        if (!play.finished)
            play.Abort("the window was closed");
        play.WriteReport();
        if (play.failure != null)
            Console.Error.WriteLine($"play {Path.GetFileName(m_options.playScript)} failed: {play.failure}");
        else
            Console.WriteLine($"play {Path.GetFileName(m_options.playScript)} passed");
        return play.exitCode;
    }

    /// <summary>One frame: the engine's tick with this time step, then the draw list drawn into the game's
    /// picture when it changed, and the picture shown when it was drawn again or the window needs it. Exactly one
    /// of the buffer swap and a bare poll of the window's events happens, so no key press is lost between them.</summary>
    private void RunFrame(Rectangle view, float step)
    {
        m_engine!.SetScreenSize(view.Width, view.Height);
        TrackPause();
        m_engine.Tick(step);
        m_notifications!.ShowDue();
        m_engine.Renderer.Build();

        bool redrawn = m_renderer!.Render((int)view.Width, (int)view.Height);
        var window = new PresentPolicy.Window(view.X, view.Y, view.Width, view.Height, Raylib.IsWindowResized(), Raylib.IsWindowFocused());
        if (m_presenter.ShouldPresent(redrawn, window, m_pacer.seconds))
            Present(view);
        if (m_inStartUpRegion && (m_engine.Scenes.activeSceneName == GameApp.GameScene || m_pacer.seconds > StartUpRegionSeconds))
            EndStartUpRegion();
    }

    /// <summary>Shows the game's picture: composed into the back buffer and swapped to the window.</summary>
    private void Present(Rectangle view)
    {
        Raylib.BeginDrawing();
        m_renderer?.Compose(view);
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        m_presenter.Presented(m_pacer.seconds);
    }

    /// <summary>Sleeps out the rest of the frame, then takes the window's events (the frame's one poll, so the
    /// next frame reads input as fresh as it can be).</summary>
    private void WaitForNextFrame()
    {
        // A play keeps one frame per sixtieth of a second, so its game time runs with the wall clock.
        bool play = m_playCommands != null;
        m_step = Math.Min(m_pacer.WaitNextFrame(play ? null : m_engine?.MainThread, !play && m_engine?.Scenes.isLoading == true), 0.1f);
        Raylib.PollInputEvents();
    }

    /// <summary>The window as a play's host: the game restarts in this process, on the same folder and clock.</summary>
    private sealed class WindowPlayHost(DesktopHost host) : IPlayHost
    {
        public EngineRuntime engine => host.m_engine!;

        public string dataFolder => host.m_dataFolder;

        public void AddEmailAccount(string email, string name) => PlayAccounts.Add(host.m_backend!.Server, email, name);
        public void WriteFromAnotherDevice(string email, string text) =>
            PlayAccounts.WriteFromAnotherDevice(host.m_backend!.Server, email, Korvane.Game.player.MyProfile.Instance.PlayerId!, text);
        public string ReferralCode(string email) => PlayAccounts.ReferralCode(host.m_backend!.Server, email);

        public void JoinAlliance(string name, string? email) => PlayAccounts.JoinAlliance(host.m_backend!.Server,
            email == null ? Korvane.Game.player.MyProfile.Instance.PlayerId! : PlayAccounts.PlayerByEmail(host.m_backend!.Server, email), name);

        public void RecordPaidGold(long amount) =>
            PlayAccounts.RecordPaidGold(host.m_backend!.Server, Korvane.Game.player.MyProfile.Instance.PlayerId!, amount);

        public void GrantBalance(string gift, long amount) =>
            PlayAccounts.GrantBalance(host.m_backend!.Server, Korvane.Game.player.MyProfile.Instance.PlayerId!, gift, amount);

        public void GrantCash(long amount) =>
            PlayAccounts.GrantCash(host.m_backend!.Server, Korvane.Game.player.MyProfile.Instance.PlayerId!, amount);

        public void GrantUnits(string unitId, int count) =>
            PlayAccounts.GrantUnits(host.m_backend!.Server, Korvane.Game.player.MyProfile.Instance.PlayerId!, unitId, count);

        public void GrantTrophies(int count) =>
            PlayAccounts.GrantTrophies(host.m_backend!.Server, Korvane.Game.player.MyProfile.Instance.PlayerId!, count);

        public void GrantCaptains(IReadOnlyList<string> ids) =>
            PlayAccounts.GrantCaptains(host.m_backend!.Server, Korvane.Game.player.MyProfile.Instance.PlayerId!, ids);

        public void AdvanceClocks(TimeSpan by) => host.m_clock.Advance(by);

        public void SaveShot(string path) => host.SaveScreenshot(path);

        public void Restart()
        {
            host.StopGame();
            host.StartGame();
        }
    }

    /// <summary>The letterboxed 9:16 area of the window the game draws in, in pixels.</summary>
    private static Rectangle Viewport() => Viewport(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    private static Rectangle Viewport(float w, float h)
    {
        float vw = w, vh = w / ReferenceAspect;
        if (vh > h)
        {
            vh = h;
            vw = h * ReferenceAspect;
        }
        return new Rectangle(MathF.Floor((w - vw) / 2), MathF.Floor((h - vh) / 2), MathF.Floor(vw), MathF.Floor(vh));
    }

    private void FeedInput(Rectangle view)
    {
        var input = m_engine!.Input;
        var mouse = Raylib.GetMousePosition() - new Vector2(view.X, view.Y);
        input.SetPointer(mouse, Raylib.IsMouseButtonDown(MouseButton.Left));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
            input.AddWheel(wheel);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            input.TypeText(char.ConvertFromUtf32(c));
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
            input.PressKey(EngineKey.Back);
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))
            input.PressKey(EngineKey.Enter);
        Repeatable(KeyboardKey.Backspace, EngineKey.Backspace);
        Repeatable(KeyboardKey.Delete, EngineKey.Delete);
        Repeatable(KeyboardKey.Left, EngineKey.Left);
        Repeatable(KeyboardKey.Right, EngineKey.Right);
        if (Raylib.IsKeyPressed(KeyboardKey.Home))
            input.PressKey(EngineKey.Home);
        if (Raylib.IsKeyPressed(KeyboardKey.End))
            input.PressKey(EngineKey.End);
    }

    private void Repeatable(KeyboardKey key, EngineKey to)
    {
        if (Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key))
            m_engine!.Input.PressKey(to);
    }

    private void TrackPause()
    {
        bool minimised = Raylib.IsWindowMinimized();
        if (minimised == m_paused)
            return;
        m_paused = minimised;
        m_engine!.NotifyPause(minimised);
    }

    /// <summary>Saves the window as shown: the game's picture composed into the back buffer and read from there.</summary>
    private void SaveScreenshot(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var view = Viewport();
        Raylib.BeginDrawing();
        m_renderer?.Compose(view);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.SwapScreenBuffer();
        m_presenter.Presented(m_pacer.seconds);
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    public void Dispose()
    {
        if (m_inStartUpRegion)
            EndStartUpRegion();
        // Every change the screens still hold reaches the outbox before the client goes.
        if (m_engine != null)
            GameApp.Shutdown(m_engine);
        m_renderer?.Dispose();
        m_backend?.Dispose();
        m_engine?.Dispose();
        m_audio?.Dispose();
        if (Raylib.IsWindowReady())
            Raylib.CloseWindow();
        if (m_unwritableFolder != null)
        {
            try
            {
                Directory.Delete(m_dataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The window's size, remembered between runs.</summary>
    private sealed class WindowSettings
    {
        private string m_path = "";
        public int width { get; set; } = 540;
        public int height { get; set; } = 960;

        public static WindowSettings Load(string path)
        {
            WindowSettings s = new();
            try
            {
                if (File.Exists(path))
                    s = JsonSerializer.Deserialize<WindowSettings>(File.ReadAllText(path)) ?? new WindowSettings();
            }
            catch (JsonException)
            {
                s = new WindowSettings();
            }
            s.width = Math.Clamp(s.width, MinWidth, 4000);
            s.height = Math.Clamp(s.height, MinHeight, 4000);
            s.m_path = path;
            return s;
        }

        public void Save(int w, int h)
        {
            width = w;
            height = h;
            Korvane.Engine.Storage.AtomicFile.WriteAllText(m_path, JsonSerializer.Serialize(this));
        }
    }
}
