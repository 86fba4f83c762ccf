namespace Korvane.Rules.Content;

/// <summary>
/// A piecewise-linear price table: the part of an amount above each breakpoint is charged at the rate of the
/// segment it falls in, from the top down, each segment's share rounded half to even; what is left at or below the
/// first breakpoint is charged by the caller's rule. The arithmetic is single precision on purpose: the economy's
/// prices were set with it, and double precision would move some results by one.
/// </summary>
internal sealed class ConversionTable
{
    private readonly long[] m_longBreakpoints;
    private readonly float[] m_breakpoints;
    private readonly float[] m_values;

    public ConversionTable(long[] breakpoints, float[] values)
    {
        if (breakpoints.Length != values.Length || breakpoints.Length == 0)
            throw new ArgumentException("Breakpoints and values must be non-empty and of equal length.");
        m_longBreakpoints = breakpoints;
        m_breakpoints = breakpoints.Select(b => (float)b).ToArray();
        m_values = values;
    }

    /// <summary>Integer input: compared with the integer breakpoints, priced in single precision.</summary>
    public double Segments(long x, out long rest)
    {
        double sum = 0;
        var t = m_longBreakpoints;
        for (int a = t.Length - 1; a >= 1; a--)
        {
            if (x > t[a - 1])
            {
                sum += Share((float)x - m_breakpoints[a - 1], a);
                x = t[a - 1];
            }
        }
        rest = x;
        return sum;
    }

    /// <summary>Single-precision input: compared with the breakpoints as single-precision numbers.</summary>
    public double Segments(float x, out float rest)
    {
        double sum = 0;
        var t = m_breakpoints;
        for (int a = t.Length - 1; a >= 1; a--)
        {
            if (x > t[a - 1])
            {
                sum += Share(x - t[a - 1], a);
                x = t[a - 1];
            }
        }
        rest = x;
        return sum;
    }

    private double Share(float difference, int segment)
    {
        float rate = m_breakpoints[segment] / m_values[segment];
        float share = difference / rate;
        return Math.Round((double)share, MidpointRounding.ToEven);
    }

    public float firstValue => m_values[0];

    /// <summary>The usual rest rule: one unit per started (first breakpoint / first value).</summary>
    public double CeilingRest(float rest) => rest > 0 ? MathF.Ceiling(rest / (m_breakpoints[0] / m_values[0])) : 0;
}
