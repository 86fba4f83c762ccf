using Korvane.Engine.Core;

namespace Korvane.Engine.Scene;

public sealed class EngineOptions
{
    /// <summary>The user's data folder: preferences, downloads, the outbox.</summary>
    public required string dataFolder { get; init; }
    /// <summary>Folders of shipped resources, searched in order ("data/json/lang" → folder/data/json/lang.json).</summary>
    public IReadOnlyList<string> contentFolders { get; init; } = [];
    public IWallClock? wallClock { get; init; }
    public IPlatformServices? platform { get; init; }
    public Audio.IAudioDevice? audio { get; init; }
    public string appVersion { get; init; } = "1.0.0";
    public string bundleIdentifier { get; init; } = "com.korvane.client";
    /// <summary>The device language by its English name ("English", "Arabic", …).</summary>
    public string systemLanguage { get; init; } = "English";
}
