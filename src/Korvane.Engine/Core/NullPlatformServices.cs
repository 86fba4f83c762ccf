namespace Korvane.Engine.Core;

/// <summary>Records opened links instead of opening them (headless runs and tests).</summary>
public sealed class NullPlatformServices : IPlatformServices
{
    public List<Uri> opened { get; } = [];

    /// <summary>Whether a link can be opened; when not, the link is still recorded and its failure reported.</summary>
    public bool canOpen { get; set; } = true;

    public void OpenCheckedUrl(Uri url, Action notOpened)
    {
        opened.Add(url);
        if (!canOpen)
            notOpened();
    }
}
