using Korvane.Wire;
using Korvane.Wire.Requests;

namespace Korvane.Server.Downloads;

/// <summary>
/// Downloadable items are folders of documents under the content folder, one folder per short code. The location
/// handed out is the folder's file URL; the last-modified time is that of the newest document in it.
/// </summary>
internal sealed class DownloadableItems
{
    private readonly string m_root;

    public DownloadableItems(string contentFolder) => m_root = Path.GetFullPath(contentFolder);

    public ReplyEnvelope Describe(RequestContext ctx, DownloadableItemRequest r)
    {
        // The short code becomes a path: only plain names, so no request can reach outside the content folder.
        if (!Checks.IsShortCode(r.ShortCode))
            return ctx.Fail(WireErrors.MalformedRequest, "shortCode");
        string folder = Path.Combine(m_root, r.ShortCode);
        if (!Directory.Exists(folder))
            return ctx.Fail(WireErrors.NotFound, r.ShortCode);
        var files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories);
        DateTime lastModified = files.Length == 0
            ? Directory.GetLastWriteTimeUtc(folder)
            : files.Max(File.GetLastWriteTimeUtc);
        return new ReplyEnvelope
        {
            RequestId = ctx.RequestId,
            Url = new Uri(folder + Path.DirectorySeparatorChar).AbsoluteUri,
            LastModified = DateTime.SpecifyKind(lastModified, DateTimeKind.Utc),
        };
    }
}
