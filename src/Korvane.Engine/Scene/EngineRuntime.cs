/*
 * Owns the services of one engine and drives them from Tick in a fixed order. A component added to
 * an object passes through Create, then Show, which gives one with an OnFrame step a slot in the
 * frame list and queues it for its first frame; Hide takes the slot back. An open construction
 * postpones Create and Show to the end of the outermost scope. Destroying is split too:
 * QueueDestroy hides the target at once, and FlushDestroyed removes it late in the Tick. The
 * constructor and Tick both make their engine the Current one.
 */
using Korvane.Engine.Audio;
using Korvane.Engine.Core;
using Korvane.Engine.Input;
using Korvane.Engine.Rendering;
using Korvane.Engine.Resources;
using Korvane.Engine.Storage;
using Korvane.Engine.UI;

namespace Korvane.Engine.Scene;

/// <summary>
/// One running engine: clocks, scenes, the frame loop, input, storage and resources. A host (the desktop
/// window or the headless test host) creates it, feeds it input and calls <see cref="Tick"/> once per frame.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    private static EngineRuntime? s_current;

    /// <summary>
    /// A component's m_frameIndex is its slot here, or -1 without one. Hide leaves null in the slot
    /// instead of removing it, so a loop in progress and the other indices stay valid.
    /// </summary>
    private readonly List<Component?> m_frameList = [];
    private readonly List<Component> m_firstFrame = [];
    private readonly List<Component> m_firstFrameRun = [];
    private readonly List<object> m_destroyQueue = [];
    private readonly List<Component> m_constructed = [];
    private int m_constructionDepth;
    private int m_frameListHoles;
    internal bool m_layoutDirty = true;
    internal readonly List<RectTransform> m_layoutQueue = [];
    // Objects only moved since the last pass (a scroll view's content): their laid-out subtrees are shifted.
    internal readonly List<RectTransform> m_moveQueue = [];
    // Set once some object's children may not have followed its move yet (see RectTransform.Follow).
    internal bool m_lagging;
    internal bool m_inLayout;

    public EngineRuntime(EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        s_current = this;
        this.options = options;
        Time = new GameClock();
        WallClock = options.wallClock ?? new SystemWallClock();
        Scheduler = new Scheduler(Time);
        Routines = new RoutineRunner(Time);
        Scenes = new SceneManager(this);
        Input = new InputState();
        Events = new EventSystem(this);
        Preferences = new DevicePreferences(Path.Combine(options.dataFolder, "preferences.json"));
        Resources = new ResourceStore(options.contentFolders);
        Platform = options.platform ?? new NullPlatformServices();
        Renderer = new UiRenderer(this);
        Text = new TextSystem(Resources);
        Audio = options.audio ?? new SilentAudioDevice(() => Time.unscaledTime);
        Directory.CreateDirectory(options.dataFolder);
    }

    /// <summary>The engine the calling code runs in.</summary>
    public static EngineRuntime Current => s_current ?? throw new InvalidOperationException("No engine is running.");

    public static bool HasCurrent => s_current != null;

    public EngineOptions options { get; }
    public GameClock Time { get; }
    public IWallClock WallClock { get; }
    public Scheduler Scheduler { get; }
    public RoutineRunner Routines { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    public EventSystem Events { get; }
    public DevicePreferences Preferences { get; }
    public ResourceStore Resources { get; }
    public MainThreadQueue MainThread { get; } = new();
    public IPlatformServices Platform { get; }
    public UiRenderer Renderer { get; }
    public TextSystem Text { get; }
    public IAudioDevice Audio { get; }

    /// <summary>Size of the drawing surface in pixels; canvases scale to it.</summary>
    public float screenWidth { get; private set; } = 1080;
    public float screenHeight { get; private set; } = 1920;

    public string dataFolder => options.dataFolder;
    public bool quitRequested { get; private set; }

    /// <summary>Raised for the app's own pause (true) and resume (false), as when the window is minimised.</summary>
    public event Action<bool>? applicationPause;
    public event Action? applicationQuit;

    public void SetScreenSize(float width, float height)
    {
        if (width == screenWidth && height == screenHeight)
            return;
        screenWidth = width;
        screenHeight = height;
        Layout.MarkDirty(this);
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/>: main-thread work, input, first-frame and
    /// per-frame steps, delayed calls, routines, layout, end-of-frame routines, then the deferred destroys.</summary>
    public void Tick(float deltaSeconds)
    {
        s_current = this;
        Time.Advance(deltaSeconds);
        MainThread.Drain();
        Scenes.Update();
        Events.Process();
        RunFirstFrameSteps();
        RunFrameSteps();
        Scheduler.RunDue();
        Routines.RunFrame();
        // Catches components shown by the frame steps, delayed calls and routines above, so they
        // are set up before this frame's layout; their OnFrame begins with the next Tick.
        RunFirstFrameSteps();
        Layout.Run(this);
        Routines.RunEndOfFrame();
        FlushDestroyed();
        // End-of-frame routines and destroys can disturb the layout again, so it is brought up to
        // date before the Tick ends.
        Layout.Run(this);
        Audio.Update();
        Input.EndFrame();
        Preferences.SaveIfDirty();
    }

    private void RunFirstFrameSteps()
    {
        if (m_firstFrame.Count == 0)
            return;
        m_firstFrameRun.Clear();
        // Steps run from a copy, because they may add components to m_firstFrame. One added during
        // the Tick's first call runs in its second; one added during the second waits for the next
        // Tick.
        m_firstFrameRun.AddRange(m_firstFrame);
        m_firstFrame.Clear();
        foreach (var c in m_firstFrameRun)
        {
            if (c.isDestroyed || c.m_startedStep)
                continue;
            // The entry is dropped here, but m_startedStep stays false, so Show queues the
            // component again.
            if (!c.isActiveAndEnabled)
            {
                // Its first frame is the first one it is shown in.
                continue;
            }
            c.m_startedStep = true;
            c.table.Run(LifecycleStep.OnFirstFrame, c);
        }
        m_firstFrameRun.Clear();
    }

    private void RunFrameSteps()
    {
        // The count is taken beforehand, so components shown by a step and appended to the list
        // wait for the next frame.
        int count = m_frameList.Count;
        for (int i = 0; i < count; i++)
        {
            var c = m_frameList[i];
            if (c == null || !c.m_startedStep)
                continue;
            c.table.Run(LifecycleStep.OnFrame, c);
        }
        // Compacting moves slots, so it waits until the loop is over. It needs at least 33 holes
        // making up more than a quarter of the list: 40 holes in 120 slots compact (40 > 30), 40
        // in 200 do not (40 > 50 fails).
        if (m_frameListHoles > 32 && m_frameListHoles > m_frameList.Count / 4)
            CompactFrameList();
    }

    private void CompactFrameList()
    {
        // The write position never passes the read position, so the list is packed in place and
        // keeps its order.
        int w = 0;
        for (int r = 0; r < m_frameList.Count; r++)
        {
            var c = m_frameList[r];
            if (c == null)
                continue;
            c.m_frameIndex = w;
            m_frameList[w++] = c;
        }
        m_frameList.RemoveRange(w, m_frameList.Count - w);
        m_frameListHoles = 0;
    }

    // ---------------------------------------------------------------- lifecycle plumbing

    /// <summary>Inside a construction, components get their creation step only when the outermost
    /// construction ends, after the builder has filled their set-up fields.</summary>
    public ConstructionScope BeginConstruction()
    {
        m_constructionDepth++;
        return new ConstructionScope(this);
    }

    internal void EndConstruction()
    {
        if (--m_constructionDepth > 0)
            return;
        // Creation steps may construct more objects; they are handled in the same pass.
        for (int i = 0; i < m_constructed.Count; i++)
            Create(m_constructed[i]);
        // Showing is a separate pass, so an OnShow step can count on the batch's other components
        // having been through Create. It runs over a copy because show steps may open
        // constructions that refill m_constructed.
        var created = m_constructed.ToArray();
        m_constructed.Clear();
        foreach (var c in created)
        {
            if (!c.isDestroyed && !c.m_shown && c.isActiveAndEnabled)
                Show(c);
        }
    }

    /// <summary>
    /// Outside a construction both steps run within this call, so fields the caller sets afterwards
    /// come too late for OnCreate.
    /// </summary>
    internal void OnComponentAdded(Component c)
    {
        if (m_constructionDepth > 0)
        {
            m_constructed.Add(c);
            return;
        }
        Create(c);
        if (!c.isDestroyed && !c.m_shown && c.isActiveAndEnabled)
            Show(c);
    }

    private void Create(Component c)
    {
        if (c.m_createdStep || c.isDestroyed)
            return;
        // Set before the step runs, so a nested pass over the same component does not create it
        // twice.
        c.m_createdStep = true;
        c.table.Run(LifecycleStep.OnCreate, c);
        // A component with only OnFrame is queued as well, since RunFrameSteps skips it until
        // RunFirstFrameSteps has set m_startedStep.
        if (c.table.Has(LifecycleStep.OnFirstFrame) || c.table.Has(LifecycleStep.OnFrame))
            m_firstFrame.Add(c);
    }

    internal void Show(Component c)
    {
        // One not yet created is left alone; the end of its construction shows it after Create.
        if (!c.m_createdStep || c.m_shown || c.isDestroyed)
            return;
        c.m_shown = true;
        if (c.table.Has(LifecycleStep.OnFrame) && c.m_frameIndex < 0)
        {
            c.m_frameIndex = m_frameList.Count;
            m_frameList.Add(c);
        }
        // Create has usually queued a new component already, hence the Contains check; this adds
        // back one whose entry was dropped while it was hidden.
        if (!c.m_startedStep && (c.table.Has(LifecycleStep.OnFirstFrame) || c.table.Has(LifecycleStep.OnFrame)) && !m_firstFrame.Contains(c))
            m_firstFrame.Add(c);
        c.table.Run(LifecycleStep.OnShow, c);
    }

    internal void Hide(Component c)
    {
        if (!c.m_shown)
            return;
        c.m_shown = false;
        if (c.m_frameIndex >= 0)
        {
            m_frameList[c.m_frameIndex] = null;
            c.m_frameIndex = -1;
            m_frameListHoles++;
        }
        // Routines end with hiding and do not resume on the next Show, whereas delayed calls live
        // on until DestroyComponentNow cancels them.
        Routines.StopAll(c);
        c.table.Run(LifecycleStep.OnHide, c);
    }

    /// <summary>
    /// The target stops being shown now but still exists until the flush, so code later in the same
    /// frame can still reach it.
    /// </summary>
    internal void QueueDestroy(object target)
    {
        if (target is GameObject go)
        {
            if (go.activeSelf)
                go.SetActive(false);
        }
        else if (target is Component c)
        {
            c.enabled = false;
        }
        m_destroyQueue.Add(target);
    }

    private void FlushDestroyed()
    {
        if (m_destroyQueue.Count == 0)
            return;
        // Works on a copy, so whatever the destroy steps queue is left for the next Tick's flush.
        var items = m_destroyQueue.ToArray();
        m_destroyQueue.Clear();
        foreach (var item in items)
        {
            if (item is GameObject go)
                go.DestroyNow(this);
            else if (item is Component c)
                DestroyComponentNow(c);
        }
    }

    internal void DestroyComponentNow(Component c)
    {
        // Makes a target queued twice harmless, and one already destroyed with its object.
        if (c.isDestroyed)
            return;
        Hide(c);
        Scheduler.Cancel(c, null);
        // A component that never had OnCreate gets no OnDestroyed either. The step runs before
        // isDestroyed is set and before removal, while the component is still attached to its
        // object.
        if (c.m_createdStep)
            c.table.Run(LifecycleStep.OnDestroyed, c);
        c.isDestroyed = true;
        c.gameObject.RemoveComponentInternal(c);
    }

    // ---------------------------------------------------------------- app events

    public void NotifyPause(bool paused) => applicationPause?.Invoke(paused);

    public void RequestQuit()
    {
        if (quitRequested)
            return;
        // Set before the event, so a handler that requests quitting again returns at once. Saving
        // comes last to include preferences the handlers change.
        quitRequested = true;
        applicationQuit?.Invoke();
        Preferences.Save();
    }

    public void Dispose()
    {
        // Scenes go first, while the scheduler, routines and preferences their destroy steps may
        // use still work; preferences changed by those steps are then saved.
        Scenes.DestroyAll();
        Scheduler.Clear();
        Routines.Clear();
        Preferences.SaveIfDirty();
        // Another engine may have become Current since, and it must stay so.
        if (s_current == this)
            s_current = null;
    }
}
