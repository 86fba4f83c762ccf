using System.Diagnostics;
using System.Text.Json;
using Korvane.Engine.Scene;
using Korvane.Game;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;

namespace Korvane.Desktop;

/// <summary>
/// The unattended tour: from a fresh data folder, plays to the home screen, then shows every screen and popup in
/// English and then in Arabic, saving DIR/&lt;language&gt;/&lt;name&gt;.png of each and DIR/tour.json with what
/// each showed wrong (texts out of their box, missing pictures, untranslated text ids).
/// </summary>
public sealed class TourRun(string folder, Stopwatch sinceLaunch)
{
    private const double MaxSeconds = 480;
    private const int SettleFrames = 40;
    private const int MinSettleFrames = 12;
    private const int StillFrames = 8;
    private const int MaxSettleFrames = 180;
    private static readonly string[] s_languages = [LangaugesTextManager.English, "Arabic"];

    private readonly string m_folder = Path.GetFullPath(folder);
    private readonly List<ScreenTour.Finding> m_findings = [];
    private int m_language;
    private List<ScreenTour.Stop>? m_stops;
    private int m_stop = -1;
    private long m_waitUntil = -1;
    private bool m_settling;
    private long m_shownAt, m_stillSince, m_lastPrint;
    private object? m_leftScene;
    private string? m_error;

    public bool done { get; private set; }

    /// <summary>Whether the tour found an overflow (or could not finish).</summary>
    public bool failed => m_error != null || m_findings.Any(f => f.overflows.Count > 0 || f.seen.count > 0);

    /// <summary>Runs after each drawn frame; <paramref name="save"/> writes the window's picture to a file.</summary>
    public void OnFrame(EngineRuntime engine, long frames, Action<string> save)
    {
        if (done)
            return;
        if (sinceLaunch.Elapsed.TotalSeconds > MaxSeconds)
        {
            m_error = $"the tour did not finish in {MaxSeconds} s (at language {m_language}, stop {m_stop})";
            Finish();
            return;
        }
        var scene = engine.Scenes.activeScene;
        if (engine.Scenes.activeSceneName != GameApp.GameScene || ReferenceEquals(scene, m_leftScene) || frames < m_waitUntil)
            return;
        try
        {
            if (m_stops == null)
            {
                if (!m_settling)
                {
                    // Just arrived in the game scene: let it settle first.
                    m_settling = true;
                    m_waitUntil = frames + SettleFrames * 2;
                    return;
                }
                m_settling = false;
                var menu = scene.roots.Select(r => r.GetComponent<MenuManager>()).FirstOrDefault(m => m != null)
                    ?? throw new InvalidOperationException("no menu manager in the game scene");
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
            m_findings.Add(ScreenTour.Check(engine, stop));
            save(Path.Combine(m_folder, s_languages[m_language], stop.name + ".png"));
            stop.leave();
            if (m_stop + 1 < m_stops.Count)
            {
                Next(frames);
                return;
            }
            if (++m_language >= s_languages.Length)
            {
                Finish();
                return;
            }
            // The next language, chosen as a player does: the game starts again from the start-up scene.
            LangaugesTextManager.Instance.SelectedLanguage = s_languages[m_language];
            m_leftScene = scene;
            m_stops = null;
            engine.Scenes.Load(GameApp.SplashScene);
        }
        catch (Exception e)
        {
            m_error = $"{e.GetType().Name}: {e.Message}";
            Finish();
        }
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

    private void Finish()
    {
        done = true;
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
}
