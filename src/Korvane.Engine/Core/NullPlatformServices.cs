namespace Korvane.Engine.Core;

/// <summary>Records opened links instead of opening them (headless runs and tests).</summary>
public sealed class NullPlatformServices : IPlatformServices
{
    public List<Uri> opened { get; } = [];

    public void OpenCheckedUrl(Uri url) => opened.Add(url);
}
