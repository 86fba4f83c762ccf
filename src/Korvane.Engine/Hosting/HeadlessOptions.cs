namespace Korvane.Engine.Hosting;

public sealed class HeadlessOptions
{
    /// <summary>A folder to use (and keep) as the data folder; by default a fresh temporary one.</summary>
    public string? dataFolder { get; init; }
    public IReadOnlyList<string> contentFolders { get; init; } = [];
    public DateTime utcStart { get; init; } = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
    public TimeSpan localOffset { get; init; } = TimeSpan.FromHours(3);
    public float frameStep { get; init; } = 1f / 60f;
    public float screenWidth { get; init; } = 1080;
    public float screenHeight { get; init; } = 1920;
    public string appVersion { get; init; } = "1.0.0";
    public string systemLanguage { get; init; } = "English";
    /// <summary>The sound output; by default a silent one that keeps each clip's length.</summary>
    public Audio.IAudioDevice? audio { get; init; }
}
