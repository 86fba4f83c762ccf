using System.Diagnostics;
using Korvane.Engine.Core;
using Korvane.Engine.Hosting;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;

namespace Korvane.Bench;

/// <summary>
/// The frame as a player feels it, timed frame by frame (percentiles, which a mean hides), each against a reference
/// measured in the same run: an empty frame. `dotnet run -c Release --project bench/Korvane.Bench -- feel`.
/// </summary>
public static class FeelBench
{
    private const int Warm = 500;
    private const int Frames = 5000;

    public static void Run()
    {
        // A first pass warms the JIT for every case; the second is the one reported.
        Cases(print: false);
        Cases(print: true);
    }

    private static void Cases(bool print)
    {
        var empty = Measure(_ => { }, rows: 0);
        var steady200 = Measure(_ => { }, rows: 200);
        var steady1000 = Measure(_ => { }, rows: 1000);
        // The texts are made beforehand, so the allocation column shows the engine's own.
        var texts = Enumerable.Range(0, 97).Select(i => "x" + i).ToArray();
        Text? changing = null;
        var change1000 = Measure(i => changing!.text = texts[i % texts.Length], rows: 1000,
            setUp: s => changing = s.content!.gameObject.GetChild(3).rectTransform.transformText("Count"));
        // Scrolling: the offset changes every frame, back and forth over the list (7 units a frame).
        ScrollRect? scrolled = null;
        Action<int> scroll = i => scrolled!.offset = new System.Numerics.Vector2(0, 7 * (i % 400));
        var scroll50 = Measure(scroll, rows: 50, setUp: s => scrolled = s);
        var scroll200 = Measure(scroll, rows: 200, setUp: s => scrolled = s);
        var scroll1000 = Measure(scroll, rows: 1000, setUp: s => scrolled = s);
        if (!print)
            return;
        Console.WriteLine($"load average {(File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?")}");
        Console.WriteLine("| frame | p50 | p99 | max | allocated per frame | reference: empty frame p99 | ratio p99 |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        Print("empty frame", empty, empty);
        Print("200 rows, steady", steady200, empty);
        Print("1,000 rows, steady", steady1000, empty);
        Print("1,000 rows, one text change", change1000, empty);
        Print("50 rows, scrolling", scroll50, empty);
        Print("200 rows, scrolling", scroll200, empty);
        Print("1,000 rows, scrolling", scroll1000, empty);
    }

    private static Text transformText(this RectTransform row, string name) =>
        row.gameObject.children.First(c => c.name == name).GetComponent<Text>()!;

    private readonly record struct Result(double p50, double p99, double max, double bytesPerFrame);

    private static void Print(string what, Result r, Result reference) =>
        Console.WriteLine($"| {what} | {Ms(r.p50)} | {Ms(r.p99)} | {Ms(r.max)} | {r.bytesPerFrame:0} B | {Ms(reference.p99)} | {r.p99 / reference.p99:0.0}x |");

    private static string Ms(double ms) => ms < 0.1 ? $"{ms * 1000:0.0} µs" : $"{ms:0.000} ms";

    private static Result Measure(Action<int> everyFrame, int rows, Action<ScrollRect>? setUp = null)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas("Canvas", 0);
        var scroll = Ui.VerticalScroll(canvas.gameObject, "List");
        for (int i = 0; i < rows; i++)
            AddRow(scroll, i);
        host.RunFrames(2);
        setUp?.Invoke(scroll);
        for (int i = 0; i < Warm; i++)
        {
            everyFrame(i);
            host.Frame();
        }
        var times = new double[Frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            everyFrame(Warm + i);
            host.Frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        return new Result(times[Frames / 2], times[(int)(Frames * 0.99)], times[^1], bytes / (double)Frames);
    }

    /// <summary>A row like the game's lists: a picture, two texts and a button.</summary>
    private static void AddRow(ScrollRect scroll, int i)
    {
        var row = new GameObject("Row" + i, scroll.content!.gameObject);
        row.AddComponent<LayoutElement>().preferredHeight = 160;
        row.AddComponent<Image>().color = Color.gray;
        Ui.Image(row, "Icon", Color.white, "images/units/listing/tank").rectTransform.PlaceTopLeft(10, 10, 140, 140);
        Ui.Text(row, "Title", "Unit " + i, 44, TextAnchor.UpperLeft).rectTransform.PlaceTopLeft(170, 10, 600, 60);
        Ui.Text(row, "Count", "x" + (i * 3), 36, TextAnchor.LowerLeft).rectTransform.PlaceTopLeft(170, 90, 600, 60);
        Ui.Button(row, "Buy", "Buy", Color.green).rectTransform.PlaceTopLeft(820, 30, 220, 100);
    }
}
