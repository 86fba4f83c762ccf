namespace Korvane.Engine.Scene;

/// <summary>
/// Scenes registered by name with a builder that creates their objects in code. Loading a scene destroys the
/// objects of the active scene (kept-alive objects stay) and runs the new scene's builder.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Scene>> m_builders = new(StringComparer.Ordinal);
    private readonly EngineRuntime m_runtime;
    private readonly Scene m_keepAlive = new("KeepAlive");
    private Scene m_active = new("Empty");
    private Scene? m_building;
    private SceneLoadOperation? m_pending;
    private int m_pendingFrames;

    internal SceneManager(EngineRuntime runtime) => m_runtime = runtime;

    /// <summary>Frames an asynchronous load takes, so progress can be seen moving.</summary>
    public int asyncLoadFrames { get; set; } = 3;

    public Scene activeScene => m_active;
    public string activeSceneName => m_active.name;
    public Scene keepAliveScene => m_keepAlive;

    /// <summary>Raised after a scene's builder has run and its objects had their creation steps.</summary>
    public event Action<Scene>? sceneLoaded;

    internal Scene SceneForNewRoot => m_building ?? m_active;

    public void Register(string sceneName, Action<Scene> builder) => m_builders[sceneName] = builder;

    public bool IsRegistered(string sceneName) => m_builders.ContainsKey(sceneName);

    /// <summary>Loads at once: the old scene's objects are destroyed before the new scene is built.</summary>
    public void Load(string sceneName)
    {
        if (!m_builders.TryGetValue(sceneName, out var builder))
            throw new ArgumentException($"No scene named '{sceneName}' is registered.", nameof(sceneName));
        m_pending = null;
        var old = m_active;
        foreach (var root in old.roots.ToArray())
            root.DestroyNow(m_runtime);
        var scene = new Scene(sceneName);
        m_active = scene;
        UI.Layout.MarkDirty(m_runtime);
        m_building = scene;
        try
        {
            using (m_runtime.BeginConstruction())
                builder(scene);
        }
        finally
        {
            m_building = null;
        }
        sceneLoaded?.Invoke(scene);
    }

    /// <summary>Whether a load started with <see cref="LoadAsync"/> is still on its way (a host runs the next
    /// frames without waiting, so the load takes frames, not sixtieths of a second).</summary>
    public bool isLoading => m_pending != null;

    /// <summary>Starts a load that completes over the next few frames, reporting progress.</summary>
    public SceneLoadOperation LoadAsync(string sceneName)
    {
        if (!m_builders.ContainsKey(sceneName))
            throw new ArgumentException($"No scene named '{sceneName}' is registered.", nameof(sceneName));
        m_pending = new SceneLoadOperation(sceneName);
        m_pendingFrames = 0;
        return m_pending;
    }

    internal void Update()
    {
        var op = m_pending;
        if (op == null)
            return;
        m_pendingFrames++;
        if (m_pendingFrames < asyncLoadFrames)
        {
            op.progress = 0.9f * m_pendingFrames / asyncLoadFrames;
            return;
        }
        op.progress = 0.9f;
        Load(op.sceneName);
        op.Complete();
    }

    internal void MoveToKeepAlive(GameObject root)
    {
        if (root.scene == m_keepAlive)
            return;
        root.scene.RemoveRoot(root);
        root.SetSceneRecursive(m_keepAlive);
        m_keepAlive.AddRoot(root);
    }

    /// <summary>Roots of the active scene, then the kept-alive roots.</summary>
    public IEnumerable<GameObject> AllRoots()
    {
        foreach (var r in m_active.roots)
            yield return r;
        foreach (var r in m_keepAlive.roots)
            yield return r;
    }

    /// <summary>Destroys every object now, of the active scene and those kept alive (each shown one hides first); the
    /// engine's dispose does it too. A host calls it early when the steps it runs need services it lets go of later.</summary>
    public void DestroyAll()
    {
        foreach (var root in m_active.roots.ToArray())
            root.DestroyNow(m_runtime);
        foreach (var root in m_keepAlive.roots.ToArray())
            root.DestroyNow(m_runtime);
    }
}
