namespace Korvane.Engine.Core;

/// <summary>What the host machine does for the engine beyond drawing: opening links.</summary>
public interface IPlatformServices
{
    /// <summary>Hands an already checked http, https or mailto address to the system's opener; when it cannot
    /// open it (no opener, or the opener says it failed) <paramref name="notOpened"/> runs, on any thread.</summary>
    void OpenCheckedUrl(Uri url, Action notOpened);
}
