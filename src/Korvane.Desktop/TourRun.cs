using System.Diagnostics;
using System.Text.Json;
using Korvane.Desktop.Play;
using Korvane.Engine.Scene;
using Korvane.Game;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;

namespace Korvane.Desktop;

/// <summary>
/// The unattended tour: from a fresh data folder, builds each of its accounts as a player would (a play script of
/// taps, whose every request goes to the embedded server as the game sends it), then in English and then in Arabic
/// plays the account's scripted stops (a battle fought, its result and details, the battle log, the strikes, the
/// bank) and shows every screen and popup. Each stop is checked and saved as DIR/&lt;account&gt;/&lt;language&gt;/
/// &lt;name&gt;.png; DIR/tour.json lists what each showed wrong (texts out of their box, missing pictures,
/// untranslated text ids, the tour's checks).
/// </summary>
public sealed class TourRun
{
    private const double MaxSeconds = 540;
    private const int SettleFrames = 40;
    private const int MinSettleFrames = 12;
    private const int StillFrames = 8;
    private const int MaxSettleFrames = 180;

    /// <summary>The tour's accounts, in order: a name (its folder), the script that builds it and the script of its
    /// stops, played in each language before the screens (it fights and opens what a tap opens).</summary>
    public static readonly (string Name, string SetUp, string Stops)[] Accounts =
        [("level-1", "level-1.play", "level-1-stops.play"), ("level-50", "level-50.play", "level-50-stops.play")];
    /// <summary>The languages each account is toured in, with their play codes.</summary>
    private static readonly (string Name, string Code)[] s_languages = [(LangaugesTextManager.English, "en"), ("Arabic", "ar")];

    private readonly string m_folder;
    private readonly Stopwatch m_sinceLaunch;
    private readonly TourPlayHost m_host;
    private readonly string m_scripts;
    private readonly Action<bool> m_outage;
    private readonly List<ScreenTour.Finding> m_findings = [];
    private readonly Queue<Phase> m_phases = new();
    private Phase? m_phase;
    private List<ScreenTour.Stop>? m_stops;
    private int m_stop = -1;
    private long m_waitUntil = -1;
    private bool m_settling;
    private long m_shownAt, m_stillSince, m_lastPrint;
    private string? m_error;

    /// <summary>One part of the tour: a script played (<see cref="script"/>) or every screen and popup shown.</summary>
    private sealed record Phase(string account, string language, string? file, string? prefix)
    {
        public bool isScript => file != null;
        /// <summary>The start-up scene's screens, shown with the server out of reach so that the start-up waits.</summary>
        public bool isStartUp { get; init; }
        public bool isSetUp { get; init; }
        public string folder(string root) => Path.Combine(root, account, isSetUp ? "set-up" : language);
    }

    /// <param name="host">Runs the game for the scripts (the window's play host).</param>
    /// <param name="scripts">The folder of the tour's scripts (Tour/ beside the executable).</param>
    /// <param name="outage">Puts the embedded server out of reach (true) or back.</param>
    public TourRun(string folder, Stopwatch sinceLaunch, IPlayHost host, Action<bool> outage, string? scripts = null)
    {
        m_outage = outage;
        // The tour shows every screen and popup of filled accounts, not the tutorial's lead (the tutorial has its own
        // play): each account it builds starts past the tutorial.
        GameApp.StartPastTutorial = true;
        m_folder = Path.GetFullPath(folder);
        m_sinceLaunch = sinceLaunch;
        m_host = new TourPlayHost(host, this);
        m_scripts = scripts ?? Path.Combine(AppContext.BaseDirectory, "Tour");
        foreach (var (account, setUp, stops) in Accounts)
        {
            // Each account is built in English; its set-up starts back in English after the last account's Arabic.
            m_phases.Enqueue(new Phase(account, s_languages[0].Name, setUp, $"lang {s_languages[0].Code}\n") { isSetUp = true });
            foreach (var (language, code) in s_languages)
            {
                m_phases.Enqueue(new Phase(account, language, stops, $"lang {code}\n"));
                m_phases.Enqueue(new Phase(account, language, null, null));
                // The start-up scene's screens once per language, with the first account.
                if (account == Accounts[0].Name)
                    m_phases.Enqueue(new Phase(account, language, null, null) { isStartUp = true });
            }
        }
    }

    public bool done { get; private set; }

    /// <summary>The script being played, which drives the frames meanwhile; null while the tour shows screens.</summary>
    public PlayRunner? script { get; private set; }

    /// <summary>Whether the tour found an overflow or a fault its checks see (or could not finish).</summary>
    public bool failed => m_error != null || m_findings.Any(f => f.overflows.Count > 0 || f.seen.count > 0);

    /// <summary>Runs after each drawn frame; <paramref name="save"/> writes the window's picture to a file.</summary>
    public void OnFrame(EngineRuntime engine, long frames, Action<string> save)
    {
        if (done)
            return;
        if (m_sinceLaunch.Elapsed.TotalSeconds > MaxSeconds)
        {
            m_error = $"the tour did not finish in {MaxSeconds} s (at {m_phase})";
            Finish();
            return;
        }
        try
        {
            if (m_phase == null || script is { finished: true })
            {
                if (script is { failure: { } failure })
                {
                    m_error = $"{m_phase!.account} {m_phase.file}: {failure}";
                    script.WriteReport();
                    Finish();
                    return;
                }
                script?.WriteReport();
                script = null;
                if (!NextPhase(engine))
                    return;
            }
            if (script != null)
                return;
            ShowScreens(engine, frames, save);
        }
        catch (Exception e)
        {
            m_error = $"{e.GetType().Name}: {e.Message}";
            Finish();
        }
    }

    /// <summary>Starts the next phase; false when the tour is over.</summary>
    private bool NextPhase(EngineRuntime engine)
    {
        if (!m_phases.TryDequeue(out m_phase))
        {
            Finish();
            return false;
        }
        m_stops = null;
        m_settling = false;
        if (m_phase.isStartUp)
        {
            // Out of reach, the start-up waits on its splash while each of its screens is shown.
            m_outage(true);
            engine.Scenes.Load(GameApp.SplashScene);
        }
        if (m_phase.isScript)
        {
            string text = (m_phase.prefix ?? "") + File.ReadAllText(Path.Combine(m_scripts, m_phase.file!));
            script = new PlayRunner(m_host, PlayScript.Parse(text), m_phase.folder(m_folder));
        }
        return true;
    }

    /// <summary>Every screen and popup of the game scene, one after the other, each once it stands still.</summary>
    private void ShowScreens(EngineRuntime engine, long frames, Action<string> save)
    {
        var scene = engine.Scenes.activeScene;
        bool startUp = m_phase!.isStartUp;
        if (engine.Scenes.activeSceneName != (startUp ? GameApp.SplashScene : GameApp.GameScene) || engine.Scenes.isLoading || frames < m_waitUntil)
            return;
        if (m_stops == null)
        {
            if (!m_settling)
            {
                // Just arrived from a script: let the scene settle first.
                m_settling = true;
                m_waitUntil = frames + SettleFrames * 2;
                return;
            }
            m_settling = false;
            if (startUp)
            {
                var root = scene.roots.FirstOrDefault(r => r.name == Korvane.Game.SplashSceneBuilder.RootName)
                    ?? throw new InvalidOperationException("no start-up root in the start-up scene");
                m_stops = ScreenTour.StartUpStops(root);
                m_stop = -1;
                Next(frames);
                return;
            }
            var menu = scene.roots.Select(r => r.GetComponent<MenuManager>()).FirstOrDefault(m => m != null)
                ?? throw new InvalidOperationException("no menu manager in the game scene");
            // The scripts leave the home screen current, as the tour starts from it.
            if (menu.screenList.homeScr is { } home && menu.CurrentScreen != home)
                menu.ShowScreen(home, false);
            m_stops = ScreenTour.Stops(menu);
            m_stop = -1;
            Next(frames);
            return;
        }
        // Wait until the stop stands still (its slides and fades over), a few seconds at most.
        long print = ScreenTour.Fingerprint(engine);
        if ((print != m_lastPrint || frames - m_stillSince < StillFrames) && frames - m_shownAt < MaxSettleFrames)
        {
            if (print != m_lastPrint)
            {
                m_lastPrint = print;
                m_stillSince = frames;
            }
            return;
        }
        // The current stop has settled: record and save it, then move on.
        var stop = m_stops[m_stop];
        m_findings.Add(ScreenTour.Check(engine, stop) with { stop = $"{m_phase!.account}/{stop.name}" });
        save(Path.Combine(m_phase.folder(m_folder), stop.name + ".png"));
        stop.leave();
        if (m_stop + 1 < m_stops.Count)
        {
            Next(frames);
            return;
        }
        if (startUp)
        {
            // Back in reach: the start-up goes on to the game (by its retry button when it offers one).
            m_outage(false);
            var splash = Korvane.Game.startup.SplashUI.m_splashManager;
            if (splash is { isDestroyed: false, retryBtnObj.activeSelf: true })
                splash.RetryBtnDelegate();
        }
        m_phase = null;
    }

    private void Next(long frames)
    {
        m_stop++;
        m_stops![m_stop].show();
        m_waitUntil = frames + MinSettleFrames;
        m_shownAt = frames;
        m_lastPrint = 0;
        m_stillSince = frames;
    }

    /// <summary>A shot of a script is one of the tour's stops: what the window shows is checked (under the popup
    /// shown, else the screen) before it is saved.</summary>
    private void ScriptedStop(EngineRuntime engine, string path)
    {
        var menu = BaseUI.m_menuManager;
        var root = menu is { isDestroyed: false } ? (menu.CurrentPopup?.gameObject ?? menu.CurrentScreen?.gameObject) : null;
        m_findings.Add(ScreenTour.Check(engine, $"{m_phase!.account}/{Path.GetFileNameWithoutExtension(path)}", root));
    }

    private void Finish()
    {
        done = true;
        script = null;
        Directory.CreateDirectory(m_folder);
        var report = new Dictionary<string, object?>
        {
            ["error"] = m_error,
            ["stops"] = m_findings.Count,
            ["overflows"] = m_findings.Sum(f => f.overflows.Count),
            ["missingPictures"] = m_findings.Sum(f => f.missingPictures.Count),
            ["missingTexts"] = m_findings.Sum(f => f.missingTexts.Count),
            ["seen"] = m_findings.Sum(f => f.seen.count),
            ["findings"] = m_findings.Where(f => !f.clean).Select(f => new Dictionary<string, object>
            {
                ["language"] = f.language, ["stop"] = f.stop, ["overflows"] = f.overflows,
                ["missingPictures"] = f.missingPictures, ["missingTexts"] = f.missingTexts,
                ["overlaps"] = f.seen.overlaps, ["outside"] = f.seen.outside, ["empty"] = f.seen.empty, ["latin"] = f.seen.latin,
                ["unmirrored"] = f.seen.unmirrored,
            }).ToList(),
        };
        File.WriteAllText(Path.Combine(m_folder, "tour.json"), JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
    }

    /// <summary>The window's play host, whose shots are the tour's stops.</summary>
    private sealed class TourPlayHost(IPlayHost inner, TourRun tour) : IPlayHost
    {
        public EngineRuntime engine => inner.engine;
        public string dataFolder => inner.dataFolder;
        public void AddEmailAccount(string email, string name) => inner.AddEmailAccount(email, name);
        public void WriteFromAnotherDevice(string email, string text) => inner.WriteFromAnotherDevice(email, text);
        public void JoinAlliance(string name, string? email) => inner.JoinAlliance(name, email);
        public void RecordPaidGold(long amount) => inner.RecordPaidGold(amount);
        public void GrantCash(long amount) => inner.GrantCash(amount);
        public void GrantCaptains(IReadOnlyList<string> ids) => inner.GrantCaptains(ids);
        public void GrantUnits(string unitId, int count) => inner.GrantUnits(unitId, count);
        public void GrantTrophies(int count) => inner.GrantTrophies(count);
        public void GrantBalance(string gift, long amount) => inner.GrantBalance(gift, amount);
        public string ReferralCode(string email) => inner.ReferralCode(email);
        public void AdvanceClocks(TimeSpan by) => inner.AdvanceClocks(by);
        public void Restart() => inner.Restart();

        public void SaveShot(string path)
        {
            tour.ScriptedStop(inner.engine, path);
            inner.SaveShot(path);
        }
    }
}
