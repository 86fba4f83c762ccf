using System.Diagnostics;
using System.Text.Json;
using Korvane.Engine.Scene;
using Korvane.Game;

namespace Korvane.Desktop;

/// <summary>The unattended run CI makes: play from a fresh install as far as the scenes go, then report.</summary>
public sealed class SmokeRun(string folder, Stopwatch sinceLaunch)
{
    private const double MaxSeconds = 60;
    private const int SettleFrames = 90;

    private readonly string m_folder = Path.GetFullPath(folder);
    private double m_firstFrameMs = -1;
    private double m_gameSceneMs = -1;
    private double m_homeFromProcessStartMs = -1;
    private long m_settledFrom = -1;

    public string screenshotPath => Path.Combine(m_folder, "screenshot.png");

    public void OnFrame(EngineRuntime engine, long frames)
    {
        if (m_firstFrameMs < 0)
            m_firstFrameMs = sinceLaunch.Elapsed.TotalMilliseconds;
        if (m_gameSceneMs < 0 && engine.Scenes.activeSceneName == GameApp.GameScene)
        {
            m_gameSceneMs = sinceLaunch.Elapsed.TotalMilliseconds;
            m_settledFrom = frames;
        }
        if (m_homeFromProcessStartMs < 0 && GameApp.DescribeCurrentScreen() == "HomeScreenManager")
            m_homeFromProcessStartMs = SinceProcessStart();
    }

    public bool ShouldFinish(EngineRuntime engine, long frames) =>
        (m_settledFrom >= 0 && frames - m_settledFrom >= SettleFrames) || sinceLaunch.Elapsed.TotalSeconds > MaxSeconds;

    /// <summary>Milliseconds since the operating system started this process (to its clock's tick, 10 ms).</summary>
    public static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    public void WriteReport(EngineRuntime engine, long frames, long listDraws)
    {
        var report = new Dictionary<string, object?>
        {
            ["lastScene"] = engine.Scenes.activeSceneName,
            ["currentScreen"] = GameApp.DescribeCurrentScreen(),
            ["lastProgress"] = GameApp.DescribeProgress(),
            ["frames"] = frames,
            ["framesDrawn"] = listDraws,
            ["msToFirstFrame"] = Math.Round(m_firstFrameMs),
            ["msToGameScene"] = m_gameSceneMs < 0 ? null : Math.Round(m_gameSceneMs),
            ["msToReport"] = Math.Round(sinceLaunch.Elapsed.TotalMilliseconds),
            // Launch as a player feels it: from the process's start (the runtime's own start-up included) to the first
            // frame the home screen was drawn in.
            ["msFromProcessStartToHome"] = m_homeFromProcessStartMs < 0 ? null : Math.Round(m_homeFromProcessStartMs),
        };
        Directory.CreateDirectory(m_folder);
        File.WriteAllText(Path.Combine(m_folder, "report.json"), JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true }));
    }
}
