/*
 * Compares shaping the Arabic sample in one go with shaping it by lines, whose starts Setup finds
 * untimed with a real layout.
 */
using BenchmarkDotNet.Attributes;
using Korvane.Engine.Text;

namespace Korvane.Bench;

/// <summary>Shaping a 500-character Arabic paragraph, whole and wrapped line by line.</summary>
[MemoryDiagnoser]
public class TextShapingBenchmarks
{
    private int[] m_lineStarts = [];

    [GlobalSetup]
    public void Setup()
    {
        var engine = new TextLayoutEngine(new TtfMeasurer(TextSamples.LoadFont()));
        var layout = new TextLayout();
        // Lays out the unshaped text, so the line starts index the same string ShapeLines
        // receives.
        engine.Layout(new TextLayoutSettings(TextSamples.Arabic, 40, 900, 4000), layout);
        m_lineStarts = layout.LineStarts.ToArray();
    }

    [Benchmark(Baseline = true)]
    public string ShapeParagraph() => ArabicShaper.Shape(TextSamples.Arabic);

    [Benchmark]
    public string ShapeWrappedLines() => ArabicShaper.ShapeLines(TextSamples.Arabic, m_lineStarts);
}
