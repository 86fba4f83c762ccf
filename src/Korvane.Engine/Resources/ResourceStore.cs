namespace Korvane.Engine.Resources;

/// <summary>
/// Shipped files by resource path: "data/json/lang" finds "data/json/lang.json" (or .txt) in the first content
/// folder that has it; "images/units/listing/tank" finds a .png. Paths cannot leave the content folders.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] s_textExtensions = ["", ".json", ".txt"];
    private static readonly string[] s_imageExtensions = [".png", ""];
    private static readonly string[] s_audioExtensions = [".wav", ".ogg", ".mp3", ""];
    private static readonly string[] s_fontExtensions = [".ttf", ""];

    private readonly List<string> m_folders;
    private readonly Dictionary<string, string?> m_resolved = new(StringComparer.Ordinal);

    public ResourceStore(IEnumerable<string> folders) => m_folders = folders.Select(Path.GetFullPath).ToList();

    public IReadOnlyList<string> folders => m_folders;

    /// <summary>Adds a folder searched after the others (a cache of downloaded pictures); paths found missing
    /// before are looked for again.</summary>
    public void AddFolder(string folder)
    {
        string full = Path.GetFullPath(folder);
        if (m_folders.Contains(full))
            return;
        m_folders.Add(full);
        foreach (var missing in m_resolved.Where(p => p.Value == null).Select(p => p.Key).ToList())
            m_resolved.Remove(missing);
    }

    /// <summary>Font resource names the game uses that map to a shipped file ("font/IranianSans").</summary>
    public Dictionary<string, string> aliases { get; } = new(StringComparer.Ordinal);

    public string? LoadText(string resourcePath)
    {
        var file = Resolve(resourcePath, s_textExtensions);
        return file == null ? null : File.ReadAllText(file);
    }

    public byte[]? LoadBytes(string resourcePath)
    {
        var file = Resolve(resourcePath, s_textExtensions);
        return file == null ? null : File.ReadAllBytes(file);
    }

    public string? ImageFile(string resourcePath) => Resolve(resourcePath, s_imageExtensions);
    public string? AudioFile(string resourcePath) => Resolve(resourcePath, s_audioExtensions);
    public string? FontFile(string resourcePath) => Resolve(aliases.GetValueOrDefault(resourcePath, resourcePath), s_fontExtensions);

    public bool Exists(string resourcePath) => Resolve(resourcePath, s_textExtensions) != null;

    public string? Resolve(string resourcePath, IReadOnlyList<string> extensions)
    {
        if (string.IsNullOrEmpty(resourcePath))
            return null;
        var key = resourcePath + "|" + extensions[0];
        if (m_resolved.TryGetValue(key, out var cached))
            return cached;
        string? found = null;
        var rel = resourcePath.Replace('\\', '/').TrimStart('/');
        foreach (var folder in m_folders)
        {
            foreach (var ext in extensions)
            {
                var full = Path.GetFullPath(Path.Combine(folder, rel + ext));
                if (!full.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                    break;
                if (File.Exists(full))
                {
                    found = full;
                    break;
                }
            }
            if (found != null)
                break;
        }
        m_resolved[key] = found;
        return found;
    }
}
