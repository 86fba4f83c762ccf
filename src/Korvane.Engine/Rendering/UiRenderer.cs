using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;

namespace Korvane.Engine.Rendering;

/// <summary>
/// Walks the visible UI into a flat list of draw commands in pixels. The desktop host draws the list; the
/// pointer's hit test reads the same list, so what catches a click is exactly what is on top on screen.
/// Building the list reuses its storage and allocates nothing in a steady frame.
/// </summary>
public sealed class UiRenderer
{
    private readonly EngineRuntime m_runtime;
    private DrawCommand[] m_commands = new DrawCommand[256];
    private int m_count;
    private readonly List<Canvas> m_canvases = [];
    private readonly List<GameObject> m_rootScratch = [];

    internal UiRenderer(EngineRuntime runtime) => m_runtime = runtime;

    public int count => m_count;
    public ReadOnlySpan<DrawCommand> commands => new(m_commands, 0, m_count);

    /// <summary>Canvases in draw order, as of the last build.</summary>
    public IReadOnlyList<Canvas> canvases => m_canvases;

    public void Build()
    {
        m_count = 0;
        CollectCanvases(m_runtime.Scenes, m_canvases, m_rootScratch);
        var screen = new Rect(0, 0, m_runtime.screenWidth, m_runtime.screenHeight);
        foreach (var canvas in m_canvases)
            Walk(canvas.gameObject, canvas.scaleFactor, 1f, screen, true);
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

    private void Walk(GameObject obj, float canvasScale, float alpha, Rect clip, bool blocks)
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
        var wr = rt.worldRect;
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
            {
                clip = clip.Intersect(px);
                break;
            }
        }
        if (clip.IsEmpty)
            return;
        var kids = obj.children;
        for (int i = 0; i < kids.Count; i++)
            Walk(kids[i], canvasScale, alpha, clip, blocks);
    }

    private void Add(DrawKind kind, Rect px, Color color, Rect clip, float scale, Graphic g, bool raycast)
    {
        if (m_count == m_commands.Length)
            Array.Resize(ref m_commands, m_commands.Length * 2);
        ref var c = ref m_commands[m_count++];
        c.kind = kind;
        c.rect = px;
        c.color = color;
        c.clip = clip;
        c.scale = scale;
        c.graphic = g;
        c.raycast = raycast;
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
