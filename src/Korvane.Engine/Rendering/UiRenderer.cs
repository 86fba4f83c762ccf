using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;

namespace Korvane.Engine.Rendering;

/// <summary>
/// Walks the visible UI into a flat list of draw commands in pixels. The desktop host draws the list; the
/// pointer's hit test reads the same list, so what catches a click is exactly what is on top on screen.
/// Building the list reuses its storage and allocates nothing in a steady frame. The rows of a scroll view that
/// lie wholly outside its visible area are not walked at all, so a long list costs what its visible part costs.
/// Each build is compared with the one before: <see cref="version"/> moves only when what would be drawn differs,
/// so a host can keep the last picture while it stays the same.
/// </summary>
public sealed class UiRenderer
{
    private readonly EngineRuntime m_runtime;
    private DrawCommand[] m_commands = new DrawCommand[256];
    private int m_count;
    private DrawCommand[] m_previous = new DrawCommand[256];
    private int[] m_stamps = new int[256];
    private int[] m_previousStamps = new int[256];
    private int m_previousCount = -1;
    private bool m_differs;
    private readonly List<Canvas> m_canvases = [];
    private readonly List<GameObject> m_rootScratch = [];

    internal UiRenderer(EngineRuntime runtime) => m_runtime = runtime;

    public int count => m_count;
    public ReadOnlySpan<DrawCommand> commands => new(m_commands, 0, m_count);

    /// <summary>For each command, what of its graphic's own state shapes its picture beyond the command's fields
    /// (a text's version, a picture's settings); <see cref="Moving"/> for what changes every frame.</summary>
    public ReadOnlySpan<int> stamps => new(m_stamps, 0, m_count);

    /// <summary>The stamp of a command whose picture changes every frame (live particles).</summary>
    public const int Moving = int.MinValue;

    /// <summary>Canvases in draw order, as of the last build.</summary>
    public IReadOnlyList<Canvas> canvases => m_canvases;

    /// <summary>Moves each time a build's list differs from the one before it (what is drawn, where, how, or the
    /// content of a text or picture); equal versions mean an equal picture.</summary>
    public int version { get; private set; }

    /// <summary>Whether the last build's list differed from the one before it.</summary>
    public bool changed { get; private set; }

    /// <summary>How many objects the last build skipped as rows outside their scroll view's visible area.</summary>
    public int culledRows { get; private set; }

    public void Build()
    {
        (m_previous, m_commands) = (m_commands, m_previous);
        (m_previousStamps, m_stamps) = (m_stamps, m_previousStamps);
        m_previousCount = m_previousCount < 0 ? -1 : m_count;
        m_count = 0;
        m_differs = false;
        culledRows = 0;
        CollectCanvases(m_runtime.Scenes, m_canvases, m_rootScratch);
        var screen = new Rect(0, 0, m_runtime.screenWidth, m_runtime.screenHeight);
        foreach (var canvas in m_canvases)
        {
            canvas.rectTransform.Follow();
            Walk(canvas.gameObject, canvas.scaleFactor, 1f, screen, true, null);
        }
        changed = m_differs || m_count != m_previousCount;
        if (m_previousCount < 0)
            m_previousCount = 0;
        if (changed)
            version++;
    }

    internal static void CollectCanvases(SceneManager scenes, List<Canvas> into, List<GameObject> scratch)
    {
        into.Clear();
        scratch.Clear();
        var active = scenes.activeScene.roots;
        for (int i = 0; i < active.Count; i++)
            scratch.Add(active[i]);
        var kept = scenes.keepAliveScene.roots;
        for (int i = 0; i < kept.Count; i++)
            scratch.Add(kept[i]);
        for (int i = 0; i < scratch.Count; i++)
        {
            var root = scratch[i];
            if (!root.activeInHierarchy)
                continue;
            var c = root.GetComponent<Canvas>();
            if (c == null)
            {
                // A plain object above canvases (a scene's manager holding its layers): look below it.
                var kids = root.children;
                for (int k = 0; k < kids.Count; k++)
                    scratch.Add(kids[k]);
                continue;
            }
            // Stable insertion by sort order: equal orders keep the roots' order.
            int at = into.Count;
            while (at > 0 && into[at - 1].sortingOrder > c.sortingOrder)
                at--;
            into.Insert(at, c);
        }
        scratch.Clear();
    }

    /// <param name="rowsOf">The content object of the nearest scroll view above, whose children are its rows.</param>
    private void Walk(GameObject obj, float canvasScale, float alpha, Rect clip, bool blocks, GameObject? rowsOf)
    {
        if (!obj.activeSelf || obj.isDestroyed)
            return;
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.enabled)
            {
                alpha *= g.alpha;
                blocks &= g.blocksRaycasts;
            }
        }
        if (alpha <= 0.001f)
        {
            // Invisible, and (like most groups faded out) still able to block the pointer only if it asks to.
            if (!blocks)
                return;
        }
        var rt = obj.rectTransform;
        // Up to date: every object walked has followed its parent's moves first (below).
        var wr = rt.m_worldRect;
        var px = new Rect(wr.x * canvasScale, wr.y * canvasScale, wr.width * canvasScale, wr.height * canvasScale);
        float scale = canvasScale * rt.worldScale.Y;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Image img when img.enabled:
                    Add(img.sprite == null ? DrawKind.Rect : DrawKind.Sprite, px, img.color.MultiplyAlpha(alpha), clip, scale, img, blocks && img.raycastTarget);
                    break;
                case UI.Text txt when txt.enabled:
                    Add(DrawKind.Text, px, txt.color.MultiplyAlpha(alpha), clip, scale, txt, blocks && txt.raycastTarget);
                    break;
                case ParticleEffect fx when fx.enabled && fx.isPlaying:
                    Add(DrawKind.Particles, px, fx.color.MultiplyAlpha(alpha), clip, scale, fx, false);
                    break;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is RectMask m && m.enabled)
                clip = clip.Intersect(px);
            else if (comps[i] is ScrollRect { enabled: true, content: { } content })
                rowsOf = content.gameObject;
        }
        if (clip.IsEmpty)
            return;
        var kids = obj.children;
        bool cull = obj == rowsOf;
        var moved = rt.m_childShift.world;
        for (int i = 0; i < kids.Count; i++)
        {
            var kid = kids[i];
            if (!kid.activeSelf || kid.isDestroyed)
                continue;
            var krt = kid.rectTransform;
            // A row outside is not brought up to its list's moves: where it would be is enough to skip it.
            if (cull && OutsideClip(krt.m_worldRect, moved - krt.m_followed.world, canvasScale, clip))
            {
                culledRows++;
                continue;
            }
            Layout.CatchUp(krt, rt);
            Walk(kid, canvasScale, alpha, clip, blocks, rowsOf);
        }
    }

    /// <summary>A row drawn nowhere inside the clip (rows keep what they draw within their own rectangle).</summary>
    private static bool OutsideClip(Rect wr, System.Numerics.Vector2 owed, float canvasScale, Rect clip)
    {
        float x = (wr.x + owed.X) * canvasScale, y = (wr.y + owed.Y) * canvasScale;
        return x >= clip.xMax || y >= clip.yMax || x + wr.width * canvasScale <= clip.x || y + wr.height * canvasScale <= clip.y;
    }

    /// <summary>What of a graphic's own state changes its picture beyond the command's fields.</summary>
    private static int StampOf(Graphic g) => g switch
    {
        UI.Text t => t.version * 2 + (t.bold ? 1 : 0),
        Image img => img.visualVersion,
        // Live particles move every frame.
        ParticleEffect fx => fx.isPlaying ? Moving : 0,
        _ => 0,
    };

    private void Add(DrawKind kind, Rect px, Color color, Rect clip, float scale, Graphic g, bool raycast)
    {
        if (m_count == m_commands.Length)
        {
            Array.Resize(ref m_commands, m_commands.Length * 2);
            Array.Resize(ref m_stamps, m_commands.Length);
        }
        int at = m_count++;
        ref var c = ref m_commands[at];
        c.kind = kind;
        c.rect = px;
        c.color = color;
        c.clip = clip;
        c.scale = scale;
        c.graphic = g;
        c.raycast = raycast;
        int stamp = StampOf(g);
        m_stamps[at] = stamp;
        if (m_differs)
            return;
        if (at >= m_previousCount || stamp == Moving || stamp != m_previousStamps[at])
        {
            m_differs = true;
            return;
        }
        ref var p = ref m_previous[at];
        m_differs = p.kind != kind || p.graphic != g || p.raycast != raycast || p.scale != scale
            || p.rect != px || p.clip != clip || p.color != color;
    }

    /// <summary>The canvas an object is drawn on (its nearest ancestor canvas).</summary>
    public static Canvas? CanvasOf(GameObject obj)
    {
        for (var o = obj; o != null; o = o.parent)
        {
            var c = o.GetComponent<Canvas>();
            if (c != null)
                return c;
        }
        return null;
    }

    /// <summary>The topmost graphic that catches the pointer at a screen point, or null.</summary>
    public Graphic? HitTest(Vector2 screenPoint)
    {
        for (int i = m_count - 1; i >= 0; i--)
        {
            ref var c = ref m_commands[i];
            if (c.raycast && c.clip.Contains(screenPoint) && c.rect.Contains(screenPoint) && c.graphic.isActiveAndEnabled)
                return c.graphic;
        }
        return null;
    }
}
