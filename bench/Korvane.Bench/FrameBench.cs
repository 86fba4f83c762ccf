/*
 * Times single frames of a headless host showing a list of 200 rows, each with a background, an
 * icon, a title and a button. Setup builds the screen once, and both benchmarks then advance that
 * same host, so its frame count carries on from call to call. One leaves the list alone, the other
 * moves it before each frame.
 */
using BenchmarkDotNet.Attributes;
using Korvane.Engine.Core;
using Korvane.Engine.Hosting;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;

namespace Korvane.Bench;

/// <summary>One headless frame of a screen with 200 rows in a scroll view: steady, and with a relayout.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    private HeadlessHost m_host = null!;
    private ScrollRect m_scroll = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost();
        var canvas = Ui.Canvas("Canvas", 0);
        m_scroll = Ui.VerticalScroll(canvas.gameObject, "List");
        for (int i = 0; i < 200; i++)
        {
            var row = new GameObject("Row" + i, m_scroll.content!.gameObject);
            row.AddComponent<LayoutElement>().preferredHeight = 160;
            row.AddComponent<Image>().color = Color.gray;
            Ui.Image(row, "Icon", Color.white, "images/units/listing/tank").rectTransform.PlaceTopLeft(10, 10, 140, 140);
            Ui.Text(row, "Title", "Unit " + i, 44, TextAnchor.UpperLeft).rectTransform.PlaceTopLeft(170, 10, 600, 60);
            Ui.Button(row, "Buy", "Buy", Color.green).rectTransform.PlaceTopLeft(820, 30, 220, 100);
        }
        // Runs the first frames here so that the work of a newly built screen stays out of the
        // measurements.
        m_host.RunFrames(10);
    }

    [Benchmark]
    public void SteadyFrame() => m_host.Frame();

    [Benchmark]
    public void FrameWithScroll()
    {
        // Steps the offset by 10 a frame from 0 to 990, then jumps back to 0: frame 57 gives 570,
        // frame 100 gives 0.
        m_scroll.offset = new System.Numerics.Vector2(0, (m_host.Runtime.Time.frameCount % 100) * 10);
        m_host.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();
}
