/*
 * Times the layout engine on the two text samples, with the Latin one as baseline. Setup prepares
 * the engine and settings untimed, and the benchmarks share one TextLayout.
 */
using BenchmarkDotNet.Attributes;
using Korvane.Engine.Text;
using Korvane.Engine.UI;

namespace Korvane.Bench;

/// <summary>A full layout of a 500-character paragraph (the cache is bypassed) and a cached one.</summary>
[MemoryDiagnoser]
public class TextLayoutBenchmarks
{
    private TextLayoutEngine m_engine = null!;
    private readonly TextLayout m_layout = new();
    private TextLayoutSettings m_latin, m_arabic;

    [GlobalSetup]
    public void Setup()
    {
        m_engine = new TextLayoutEngine(new TtfMeasurer(TextSamples.LoadFont()));
        m_latin = new TextLayoutSettings(TextSamples.Latin, 40, 900, 4000);
        // Shaped here, so the Arabic figure holds layout alone.
        m_arabic = new TextLayoutSettings(ArabicShaper.Shape(TextSamples.Arabic), 40, 900, 4000) { Alignment = TextAnchor.UpperRight };
    }

    [Benchmark(Baseline = true)]
    public int LatinParagraph()
    {
        m_layout.Invalidate();
        m_engine.Layout(m_latin, m_layout);
        return m_layout.LineCount;
    }

    [Benchmark]
    public int ArabicParagraph()
    {
        m_layout.Invalidate();
        m_engine.Layout(m_arabic, m_layout);
        return m_layout.LineCount;
    }

    /// <summary>
    /// Without Invalidate, the first call fills m_layout and the later ones, with the same
    /// settings, can be answered from it.
    /// </summary>
    [Benchmark]
    public bool CachedParagraph() => m_engine.Layout(m_latin, m_layout);
}
