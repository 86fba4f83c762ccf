using System.IO.Compression;

namespace Korvane.Game.backend.config;

/// <summary>A loaded configuration bundle: named JSON text documents read out of the downloaded zip.</summary>
public sealed class ConfigBundle
{
    private readonly Dictionary<string, string> m_documents;

    public ConfigBundle(IReadOnlyDictionary<string, string> documents) =>
        m_documents = new Dictionary<string, string>(documents, StringComparer.Ordinal);

    public IReadOnlyCollection<string> Names => m_documents.Keys;

    /// <summary>The document's text, or null when the bundle has no document of that name.</summary>
    public string? GetText(string name) => m_documents.GetValueOrDefault(name);

    /// <summary>Reads a zip whose entries are the documents, each entry named after its document. Throws
    /// <see cref="InvalidDataException"/> for bytes that are no zip.</summary>
    public static ConfigBundle FromZip(byte[] bytes)
    {
        var documents = new Dictionary<string, string>(StringComparer.Ordinal);
        using var zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
        foreach (var entry in zip.Entries)
        {
            using var reader = new StreamReader(entry.Open());
            documents[entry.FullName] = reader.ReadToEnd();
        }
        return new ConfigBundle(documents);
    }
}
