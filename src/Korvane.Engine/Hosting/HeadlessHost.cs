using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Input;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;

namespace Korvane.Engine.Hosting;

/// <summary>
/// Runs the engine with no window, on a manual clock with a fixed step, in a temporary data folder of its own.
/// Tests drive it as a player would: run frames, click objects by path, press keys, type. Disposing it
/// resets every registered singleton and deletes the folder, so no test sees another's leftovers.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool m_ownsFolder;

    public HeadlessHost(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        StaticState.ResetAll();
        m_ownsFolder = options.dataFolder == null;
        dataFolder = options.dataFolder ?? Path.Combine(Path.GetTempPath(), "korvane-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataFolder);
        Clock = new ManualWallClock(options.utcStart, options.localOffset);
        Platform = new NullPlatformServices();
        Runtime = new EngineRuntime(new EngineOptions
        {
            dataFolder = dataFolder,
            contentFolders = options.contentFolders,
            wallClock = Clock,
            platform = Platform,
            appVersion = options.appVersion,
            systemLanguage = options.systemLanguage,
            audio = options.audio,
        });
        Runtime.SetScreenSize(options.screenWidth, options.screenHeight);
        frameStep = options.frameStep;
    }

    public EngineRuntime Runtime { get; }
    public ManualWallClock Clock { get; }
    public NullPlatformServices Platform { get; }
    public string dataFolder { get; }
    public float frameStep { get; set; }

    /// <summary>Runs one frame of <see cref="frameStep"/>; the wall clock moves with the game clock.</summary>
    public void Frame()
    {
        Clock.Advance(TimeSpan.FromSeconds(frameStep));
        Runtime.Tick(frameStep);
        Runtime.Renderer.Build();
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
            Frame();
    }

    /// <summary>Runs frames until at least this much game time has passed.</summary>
    public void Advance(double seconds)
    {
        double end = Runtime.Time.time + seconds - 1e-6;
        while (Runtime.Time.time < end)
            Frame();
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the time allowed.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 30)
    {
        double end = Runtime.Time.time + maxSeconds;
        while (!condition())
        {
            if (Runtime.Time.time >= end)
                return false;
            Frame();
        }
        return true;
    }

    /// <summary>Waits in real time for work from other threads (backend replies), running frames meanwhile.</summary>
    public bool RunUntilReal(Func<bool> condition, double maxRealSeconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(maxRealSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until)
                return false;
            Frame();
            if (Runtime.MainThread.Pending == 0)
                Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Finds an object by full path or name; fails the test with a clear message when it is missing.</summary>
    public GameObject Get(string pathOrName) =>
        GameObject.Find(pathOrName) ?? throw new InvalidOperationException($"No object '{pathOrName}' in scene '{Runtime.Scenes.activeSceneName}'.");

    /// <summary>Presses and releases the pointer over the middle of the object, as a player's tap. Whatever is
    /// on top there gets the tap, as on screen.</summary>
    public void Click(string pathOrName) => Click(Get(pathOrName));

    public void Click(GameObject target)
    {
        if (!target.activeInHierarchy)
            throw new InvalidOperationException($"'{target.path}' is not shown, so it cannot be clicked.");
        Layout.ForceNow(Runtime);
        ClickAt(ScreenCenterOf(target));
    }

    public Vector2 ScreenCenterOf(GameObject target)
    {
        float scale = Rendering.UiRenderer.CanvasOf(target)?.scaleFactor ?? 1f;
        return target.rectTransform.worldRect.center * scale;
    }

    public void ClickAt(Vector2 screen)
    {
        Runtime.Input.SetPointer(screen, true);
        Frame();
        Runtime.Input.SetPointer(screen, false);
        Frame();
    }

    /// <summary>Drags the pointer from one screen point to another over several frames.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        Runtime.Input.SetPointer(from, true);
        Frame();
        for (int i = 1; i <= steps; i++)
        {
            Runtime.Input.SetPointer(Vector2.Lerp(from, to, i / (float)steps), true);
            Frame();
        }
        Runtime.Input.SetPointer(to, false);
        Frame();
    }

    public void Wheel(Vector2 at, float delta)
    {
        Runtime.Input.SetPointer(at, false);
        Runtime.Input.AddWheel(delta);
        Frame();
    }

    public void PressKey(Key key)
    {
        Runtime.Input.PressKey(key);
        Frame();
    }

    public void Type(string text)
    {
        Runtime.Input.TypeText(text);
        Frame();
    }

    public void Pause() => Runtime.NotifyPause(true);
    public void Resume() => Runtime.NotifyPause(false);

    public void Dispose()
    {
        Runtime.Dispose();
        StaticState.ResetAll();
        if (m_ownsFolder)
        {
            try
            {
                Directory.Delete(dataFolder, true);
            }
            catch (IOException)
            {
                // A file still open by a finished background writer; the temp folder is cleaned by the system.
            }
        }
    }
}
