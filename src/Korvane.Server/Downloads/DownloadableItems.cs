using Korvane.Wire;
using Korvane.Wire.Requests;

namespace Korvane.Server.Downloads;

/// <summary>
/// Downloadable items are folders of documents under the content folder, one folder per short code. Each is served
/// as the zip <see cref="ConfigBundlePacker"/> makes of it, written under the server's data folder; the location
/// handed out is that file's URL and the last-modified time is that of the newest document. A pack is made again
/// only when a document changed.
/// </summary>
internal sealed class DownloadableItems
{
    private readonly string m_root;
    private readonly string m_output;
    private readonly Lock m_gate = new();
    private readonly Dictionary<string, (DateTime Newest, PackedBundle Bundle, string Path)> m_packs = new(StringComparer.Ordinal);

    public DownloadableItems(string contentFolder, string outputFolder)
    {
        m_root = Path.GetFullPath(contentFolder);
        m_output = outputFolder;
    }

    public ReplyEnvelope Describe(RequestContext ctx, DownloadableItemRequest r)
    {
        // The short code becomes a path: only plain names, so no request can reach outside the content folder.
        if (!Checks.IsShortCode(r.ShortCode))
            return ctx.Fail(WireErrors.MalformedRequest, "shortCode");
        var pack = Pack(r.ShortCode);
        if (pack == null)
            return ctx.Fail(WireErrors.NotFound, r.ShortCode);
        return new ReplyEnvelope
        {
            RequestId = ctx.RequestId,
            Url = new Uri(pack.Value.Path).AbsoluteUri,
            LastModified = pack.Value.Bundle.LastModifiedUtc,
        };
    }

    /// <summary>The checksum of an item's packed zip, or null when there is no such item.</summary>
    public uint? Checksum(string shortCode) => Pack(shortCode)?.Bundle.Checksum;

    private (PackedBundle Bundle, string Path)? Pack(string shortCode)
    {
        string folder = Path.Combine(m_root, shortCode);
        if (!Directory.Exists(folder))
            return null;
        var files = Directory.GetFiles(folder, "*.json", SearchOption.TopDirectoryOnly);
        DateTime newest = files.Length == 0 ? Directory.GetLastWriteTimeUtc(folder) : files.Max(File.GetLastWriteTimeUtc);
        lock (m_gate)
        {
            if (m_packs.TryGetValue(shortCode, out var known) && known.Newest == newest && File.Exists(known.Path))
                return (known.Bundle, known.Path);
            var (bundle, path) = ConfigBundlePacker.PackTo(folder, m_output);
            m_packs[shortCode] = (newest, bundle, path);
            return (bundle, path);
        }
    }
}
