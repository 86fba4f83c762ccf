using Korvane.Engine.Rendering;
using EngineRect = Korvane.Engine.Core.Rect;

namespace Korvane.Desktop;

/// <summary>
/// What the game's picture holds, command by command, with the area each one painted; compared with a new draw list
/// it gives the part of the picture that has to be painted again (what the changed commands covered before and
/// cover now). A change of order or count beyond one place grows it, up to the whole picture.
/// </summary>
public sealed class DrawnList
{
    /// <summary>A changed part larger than this share of the picture paints the whole picture instead.</summary>
    public const float WholeShare = 0.6f;

    private DrawCommand[] m_commands = new DrawCommand[256];
    private int[] m_stamps = new int[256];
    private EngineRect[] m_extents = new EngineRect[256];
    private EngineRect[] m_next = new EngineRect[256];
    private int m_count;
    private bool m_valid;

    /// <summary>Forgets the picture (a new or resized one): the next list paints it whole.</summary>
    public void Invalidate() => m_valid = false;

    /// <summary>The area of the picture the new list changes, in whole pixels: null for the whole picture, empty when
    /// no visible pixel changes. <paramref name="extentOf"/> gives the pixels a command paints, within its clip.</summary>
    public EngineRect? Changed(ReadOnlySpan<DrawCommand> commands, ReadOnlySpan<int> stamps, EngineRect picture, Func<int, EngineRect> extentOf)
    {
        if (m_next.Length < commands.Length)
            m_next = new EngineRect[Math.Max(commands.Length, m_next.Length * 2)];
        for (int i = 0; i < commands.Length; i++)
            m_next[i] = extentOf(i).Intersect(picture);
        if (!m_valid)
            return null;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        void Add(EngineRect r)
        {
            if (r.IsEmpty)
                return;
            x0 = MathF.Min(x0, r.x);
            y0 = MathF.Min(y0, r.y);
            x1 = MathF.Max(x1, r.xMax);
            y1 = MathF.Max(y1, r.yMax);
        }
        int n = Math.Max(commands.Length, m_count);
        for (int i = 0; i < n; i++)
        {
            if (i >= commands.Length)
                Add(m_extents[i]);
            else if (i >= m_count)
                Add(m_next[i]);
            else if (stamps[i] == UiRenderer.Moving || stamps[i] != m_stamps[i] || !SamePicture(commands[i], m_commands[i]))
            {
                Add(m_extents[i]);
                Add(m_next[i]);
            }
        }
        if (x1 <= x0 || y1 <= y0)
            return new EngineRect(0, 0, 0, 0);
        var area = new EngineRect(MathF.Floor(x0), MathF.Floor(y0), MathF.Ceiling(x1) - MathF.Floor(x0), MathF.Ceiling(y1) - MathF.Floor(y0)).Intersect(picture);
        return area.width * area.height > WholeShare * picture.width * picture.height ? null : area;
    }

    /// <summary>The pixels command <paramref name="index"/> of the list last given to <see cref="Changed"/> paints.</summary>
    public EngineRect ExtentOf(int index) => m_next[index];

    /// <summary>Records the list as what the picture now holds (after <see cref="Changed"/> on the same list).</summary>
    public void Keep(ReadOnlySpan<DrawCommand> commands, ReadOnlySpan<int> stamps)
    {
        if (m_commands.Length < commands.Length)
        {
            int size = Math.Max(commands.Length, m_commands.Length * 2);
            m_commands = new DrawCommand[size];
            m_stamps = new int[size];
            m_extents = new EngineRect[size];
        }
        commands.CopyTo(m_commands);
        stamps.CopyTo(m_stamps);
        (m_extents, m_next) = (m_next, m_extents);
        if (m_next.Length < m_extents.Length)
            m_next = new EngineRect[m_extents.Length];
        m_count = commands.Length;
        m_valid = true;
    }

    private static bool SamePicture(in DrawCommand a, in DrawCommand b) =>
        a.kind == b.kind && a.graphic == b.graphic && a.scale == b.scale && a.rect == b.rect && a.clip == b.clip && a.color == b.color;
}
