using System.Numerics;
using Korvane.Engine.Rendering;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Raylib_cs;
using EngineColor = Korvane.Engine.Core.Color;
using EngineRect = Korvane.Engine.Core.Rect;
using Image = Korvane.Engine.UI.Image;

namespace Korvane.Desktop;

/// <summary>
/// Draws the engine's draw list with Raylib: rectangles, pictures, texts and particles, clipped. The list is drawn
/// into a picture of the game's area (a render texture) only when it changed since the last time; the window then
/// shows that picture, so a frame in which nothing changed costs one copy, or nothing when it is not shown again.
/// </summary>
public sealed class RaylibRenderer : IDisposable
{
    // OpenGL blend factors and equation.
    private const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
    private const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    private const int GlColorBufferBit = 0x4000;
    public static readonly Color Background = new(8, 10, 8, 255);

    private readonly EngineRuntime m_engine;
    private RenderTexture2D m_target;
    private bool m_hasTarget;
    private int m_drawnVersion;
    private bool m_drawnOnce;
    private readonly DrawnList m_drawn = new();
    private readonly Func<int, EngineRect> m_extentOf;
    private readonly Dictionary<string, Texture2D?> m_textures = new(StringComparer.Ordinal);
    private readonly FontCache m_fonts;
    private Rectangle m_view;
    private EngineRect m_scissor;
    private bool m_scissorOn;

    public RaylibRenderer(EngineRuntime engine)
    {
        m_engine = engine;
        m_fonts = new FontCache(engine.Resources);
        m_extentOf = i => ExtentOf(m_engine.Renderer.commands[i]);
    }

    /// <summary>Makes the game area's picture at the given size and runs every kind of draw once (a rectangle, a
    /// rounded one with its outline, a picture, a glyph, the copy into the window and the buffer swap), so that the
    /// graphics driver has set up each before the first real frame. The start-up does it while the game starts on
    /// another thread; the picture is then handed to the renderer with <see cref="Adopt"/>.</summary>
    public static RenderTexture2D WarmUp(Rectangle view)
    {
        var target = Raylib.LoadRenderTexture(Math.Max(1, (int)view.Width), Math.Max(1, (int)view.Height));
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        Raylib.BeginTextureMode(target);
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Raylib.ClearBackground(Background);
        Raylib.BeginScissorMode(0, 0, 2, 2);
        var spot = new Rectangle(0, 0, 2, 2);
        Raylib.DrawRectangleRec(spot, Background);
        Raylib.DrawRectangleRounded(spot, 0.5f, 8, Background);
        Raylib.DrawRectangleRoundedLinesEx(spot, 0.5f, 8, 1, Background);
        Raylib.DrawRectangleLinesEx(spot, 1, Background);
        Raylib.DrawTexturePro(Raylib.GetFontDefault().Texture, spot, spot, Vector2.Zero, 0, Background);
        Raylib.DrawTextCodepoint(Raylib.GetFontDefault(), 'K', Vector2.Zero, 2, Background);
        Raylib.EndScissorMode();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Background);
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        int x = (int)view.X, y = Raylib.GetScreenHeight() - (int)view.Y - target.Texture.Height;
        BlitFramebuffer(0, 0, target.Texture.Width, target.Texture.Height, x, y, x + target.Texture.Width, y + target.Texture.Height, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        return target;
    }

    /// <summary>Takes the picture <see cref="WarmUp"/> made as the game area's (before the first draw).</summary>
    public void Adopt(RenderTexture2D target)
    {
        if (m_hasTarget)
            Raylib.UnloadRenderTexture(m_target);
        m_target = target;
        m_hasTarget = true;
        m_drawnOnce = false;
        m_drawn.Invalidate();
    }

    /// <summary>How many of those draws painted only the changed part of the picture.</summary>
    public long partialDraws { get; private set; }

    /// <summary>How many times the list has been drawn into the picture (the rest of the frames reused it).</summary>
    public long listDraws { get; private set; }

    /// <summary>Brings the picture of the game's area up to date with the engine's last built draw list; true
    /// when it was drawn again (the list changed, or the area's size did).</summary>
    public bool Render(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (!m_hasTarget || m_target.Texture.Width != width || m_target.Texture.Height != height)
        {
            if (m_hasTarget)
                Raylib.UnloadRenderTexture(m_target);
            m_target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(m_target.Texture, TextureFilter.Point);
            m_hasTarget = true;
            m_drawnOnce = false;
            m_drawn.Invalidate();
        }
        var list = m_engine.Renderer;
        int version = list.version;
        if (m_drawnOnce && version == m_drawnVersion)
            return false;
        m_drawnVersion = version;
        var area = m_drawn.Changed(list.commands, list.stamps, new EngineRect(0, 0, width, height), m_extentOf);
        if (area is { IsEmpty: true })
        {
            // Only what no one sees changed (a fully transparent or clipped-away command).
            m_drawn.Keep(list.commands, list.stamps);
            return false;
        }
        PrepareFonts();
        Raylib.BeginTextureMode(m_target);
        // Colours blend as on the window; the picture's own alpha stays opaque, so copying it out changes nothing.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        if (area is { } part)
        {
            // Only the changed part: cleared, and every command that paints there painted again, in order.
            Raylib.DrawRectangleRec(new Rectangle(part.x, part.y, part.width, part.height), Background);
            partialDraws++;
        }
        else
        {
            Raylib.ClearBackground(Background);
        }
        DrawList(new Rectangle(0, 0, width, height), area);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        m_drawn.Keep(list.commands, list.stamps);
        m_drawnOnce = true;
        listDraws++;
        return true;
    }

    /// <summary>The pixels a command paints, within its clip (empty when it is not drawn at all).</summary>
    private EngineRect ExtentOf(in DrawCommand c)
    {
        if (c.color.a <= 0.002f || c.rect.Intersect(c.clip).IsEmpty)
            return default;
        var r = c.rect;
        switch (c.kind)
        {
            case DrawKind.Particles:
                return c.clip;
            case DrawKind.Text:
                r = TextDrawer.Extent(m_engine, (Text)c.graphic, c);
                break;
            default:
                float pad = 2 + (c.graphic is Image img ? img.outlineWidth * c.scale + img.depth * c.scale : 0);
                r = new EngineRect(r.x - pad, r.y - pad, r.width + 2 * pad, r.height + 2 * pad);
                break;
        }
        return r.Intersect(c.clip);
    }

    /// <summary>Draws the glyphs of the font atlases the engine's last built list needs, without any graphics call
    /// (the start-up does it for the first screen while the window is being made).</summary>
    public void PrepareFontsAhead()
    {
        NoteFonts();
        m_fonts.DrawNoted();
    }

    /// <summary>Makes the font atlases this draw needs and does not have yet, all at once.</summary>
    private void PrepareFonts()
    {
        NoteFonts();
        m_fonts.BuildNoted();
    }

    private void NoteFonts()
    {
        var commands = m_engine.Renderer.commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.kind == DrawKind.Text && c.color.a > 0.002f && !c.rect.Intersect(c.clip).IsEmpty)
                TextDrawer.NoteFonts(m_engine, (Text)c.graphic, c, m_fonts);
        }
    }

    /// <summary>Shows the picture in the window's letterboxed game area (between BeginDrawing and EndDrawing).</summary>
    public void Compose(Rectangle view)
    {
        Raylib.ClearBackground(Background);
        if (!m_hasTarget)
            return;
        // A straight copy of the picture's pixels into the window (both bottom-up, so nothing is flipped).
        Rlgl.DrawRenderBatchActive();
        var t = m_target.Texture;
        int screenHeight = Raylib.GetScreenHeight();
        Rlgl.BindFramebuffer(GlReadFramebuffer, m_target.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        int x = (int)view.X, y = screenHeight - (int)view.Y - t.Height;
        BlitFramebuffer(0, 0, t.Width, t.Height, x, y, x + t.Width, y + t.Height, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
    }

    // Raylib's own (rlgl) copy between framebuffers, with the arguments its 5.x library takes (the binding declares an
    // older form); they reach the OpenGL call as they are, so the "sizes" are the far corners.
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    private void DrawList(Rectangle view, EngineRect? area = null)
    {
        m_view = view;
        m_scissorOn = false;
        var full = new EngineRect(0, 0, view.Width, view.Height);
        var bounds = area ?? full;
        var commands = m_engine.Renderer.commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.color.a <= 0.002f)
                continue;
            var clip = c.clip.Intersect(full);
            if (clip.IsEmpty || c.rect.Intersect(clip).IsEmpty)
                continue;
            if (area != null)
            {
                if (m_drawn.ExtentOf(i).Intersect(bounds).IsEmpty)
                    continue;
                clip = clip.Intersect(bounds);
            }
            SetScissor(clip, clip == full);
            switch (c.kind)
            {
                case DrawKind.Rect:
                    DrawRect(c);
                    break;
                case DrawKind.Sprite:
                    DrawSprite(c);
                    break;
                case DrawKind.Text:
                    TextDrawer.Draw(m_engine, (Text)c.graphic, c, Offset, m_fonts);
                    break;
                case DrawKind.Particles:
                    DrawParticles(c);
                    break;
            }
        }
        if (m_scissorOn)
            Raylib.EndScissorMode();
    }

    private Vector2 Offset => new(m_view.X, m_view.Y);

    private void SetScissor(EngineRect clip, bool isFull)
    {
        if (isFull)
        {
            if (m_scissorOn)
            {
                Raylib.EndScissorMode();
                m_scissorOn = false;
            }
            return;
        }
        if (m_scissorOn && m_scissor == clip)
            return;
        if (m_scissorOn)
            Raylib.EndScissorMode();
        m_scissor = clip;
        m_scissorOn = true;
        Raylib.BeginScissorMode((int)(clip.x + m_view.X), (int)(clip.y + m_view.Y), (int)MathF.Ceiling(clip.width), (int)MathF.Ceiling(clip.height));
    }

    internal static Color ToRay(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);

    private Rectangle ToScreen(EngineRect r) => new(r.x + m_view.X, r.y + m_view.Y, r.width, r.height);

    private void DrawRect(in DrawCommand c)
    {
        var img = (Image)c.graphic;
        var r = FillRect(img, c.rect);
        var rect = ToScreen(r);
        float radius = img.cornerRadius * c.scale;
        float depth = img.depth * c.scale;
        if (radius > 0.5f)
        {
            float roundness = Math.Min(1f, 2f * radius / MathF.Max(1, MathF.Min(rect.Width, rect.Height)));
            if (depth >= 1 && rect.Height > 2 * depth)
                DrawDepth(rect, roundness, depth, c.color);
            else
                Raylib.DrawRectangleRounded(rect, roundness, 8, ToRay(c.color));
            if (img.outlineWidth > 0)
                Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 8, img.outlineWidth * c.scale, ToRay(img.outlineColor.MultiplyAlpha(c.color.a)));
        }
        else
        {
            if (depth >= 1 && rect.Height > 2 * depth)
                DrawDepth(rect, 0, depth, c.color);
            else
                Raylib.DrawRectangleRec(rect, ToRay(c.color));
            if (img.outlineWidth > 0)
                Raylib.DrawRectangleLinesEx(rect, img.outlineWidth * c.scale, ToRay(img.outlineColor.MultiplyAlpha(c.color.a)));
        }
    }

    // A raised rectangle: a soft shadow below it, its lower edge darker (the bevel), a light line along its top.
    private static void DrawDepth(Rectangle rect, float roundness, float depth, EngineColor color)
    {
        var shadow = new EngineColor(0, 0, 0, 0.3f * color.a);
        var edge = new EngineColor(color.r * 0.62f, color.g * 0.62f, color.b * 0.62f, color.a);
        var light = new EngineColor(MathF.Min(1, color.r * 1.18f + 0.03f), MathF.Min(1, color.g * 1.18f + 0.03f), MathF.Min(1, color.b * 1.18f + 0.03f), color.a);
        var below = new Rectangle(rect.X + depth * 0.3f, rect.Y + depth * 0.8f, rect.Width, rect.Height);
        var face = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height - depth);
        var top = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height - depth - MathF.Max(1, depth * 0.35f));
        if (roundness > 0)
        {
            Raylib.DrawRectangleRounded(below, roundness, 8, ToRay(shadow));
            Raylib.DrawRectangleRounded(rect, roundness, 8, ToRay(edge));
            Raylib.DrawRectangleRounded(face, roundness, 8, ToRay(light));
            Raylib.DrawRectangleRounded(new Rectangle(top.X, top.Y + MathF.Max(1, depth * 0.35f), top.Width, top.Height), roundness, 8, ToRay(color));
        }
        else
        {
            Raylib.DrawRectangleRec(below, ToRay(shadow));
            Raylib.DrawRectangleRec(rect, ToRay(edge));
            Raylib.DrawRectangleRec(face, ToRay(light));
            Raylib.DrawRectangleRec(new Rectangle(top.X, top.Y + MathF.Max(1, depth * 0.35f), top.Width, top.Height), ToRay(color));
        }
    }

    private static EngineRect FillRect(Image img, EngineRect r)
    {
        if (img.type != ImageType.Filled || img.fillAmount >= 1f)
            return r;
        float f = Math.Clamp(img.fillAmount, 0f, 1f);
        return img.fillMethod == FillMethod.Vertical
            ? new EngineRect(r.x, r.y + r.height * (1 - f), r.width, r.height * f)
            : new EngineRect(r.x, r.y, r.width * f, r.height);
    }

    private void DrawSprite(in DrawCommand c)
    {
        var img = (Image)c.graphic;
        var tex = Texture(img.sprite!);
        if (tex == null)
        {
            DrawPlaceholder(c);
            return;
        }
        var t = tex.Value;
        var dst = c.rect;
        if (img.preserveAspect && t.Height > 0)
        {
            float aspect = t.Width / (float)t.Height;
            float w = dst.width, h = dst.height;
            if (w / h > aspect)
                w = h * aspect;
            else
                h = w / aspect;
            dst = new EngineRect(dst.x + (dst.width - w) / 2, dst.y + (dst.height - h) / 2, w, h);
        }
        var src = new Rectangle(0, 0, t.Width, t.Height);
        if (img.type == ImageType.Filled && img.fillAmount < 1f)
        {
            float f = Math.Clamp(img.fillAmount, 0, 1);
            if (img.fillMethod == FillMethod.Vertical)
            {
                src = new Rectangle(0, t.Height * (1 - f), t.Width, t.Height * f);
                dst = new EngineRect(dst.x, dst.y + dst.height * (1 - f), dst.width, dst.height * f);
            }
            else
            {
                src = new Rectangle(0, 0, t.Width * f, t.Height);
                dst = new EngineRect(dst.x, dst.y, dst.width * f, dst.height);
            }
        }
        Raylib.DrawTexturePro(t, src, ToScreen(dst), Vector2.Zero, 0, ToRay(c.color));
    }

    /// <summary>A missing picture shows as a crossed box, so it is noticed and nothing breaks.</summary>
    private void DrawPlaceholder(in DrawCommand c)
    {
        var r = ToScreen(c.rect);
        var fill = new Color(90, 90, 100, (int)(160 * c.color.a));
        var line = new Color(220, 220, 230, (int)(220 * c.color.a));
        Raylib.DrawRectangleRec(r, fill);
        Raylib.DrawRectangleLinesEx(r, MathF.Max(1, 3 * c.scale), line);
        Raylib.DrawLineEx(new Vector2(r.X, r.Y), new Vector2(r.X + r.Width, r.Y + r.Height), MathF.Max(1, 2 * c.scale), line);
        Raylib.DrawLineEx(new Vector2(r.X + r.Width, r.Y), new Vector2(r.X, r.Y + r.Height), MathF.Max(1, 2 * c.scale), line);
    }

    private void DrawParticles(in DrawCommand c)
    {
        var fx = (ParticleEffect)c.graphic;
        var center = new Vector2(c.rect.x + c.rect.width / 2 + m_view.X, c.rect.y + c.rect.height / 2 + m_view.Y);
        foreach (var p in fx.particles)
        {
            float life = p.life <= 0 ? 0 : 1 - p.age / p.life;
            float size = p.size * c.scale;
            var pos = center + p.position * c.scale;
            Raylib.DrawRectangleV(pos - new Vector2(size / 2), new Vector2(size), ToRay(c.color.MultiplyAlpha(life)));
        }
    }

    private Texture2D? Texture(string sprite)
    {
        if (m_textures.TryGetValue(sprite, out var t))
            return t;
        Texture2D? loaded = null;
        var file = m_engine.Resources.ImageFile(sprite);
        if (file != null)
        {
            var tex = Raylib.LoadTexture(file);
            if (tex.Id != 0)
            {
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                loaded = tex;
            }
        }
        m_textures[sprite] = loaded;
        return loaded;
    }

    public void Dispose()
    {
        if (m_hasTarget)
            Raylib.UnloadRenderTexture(m_target);
        m_hasTarget = false;
        foreach (var t in m_textures.Values)
        {
            if (t != null)
                Raylib.UnloadTexture(t.Value);
        }
        m_textures.Clear();
        m_fonts.Dispose();
    }
}
