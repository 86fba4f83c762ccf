namespace Korvane.Engine.Core;

/// <summary>What the host machine does for the engine beyond drawing: opening links.</summary>
public interface IPlatformServices
{
    /// <summary>Hands an already checked http, https or mailto address to the system's opener.</summary>
    void OpenCheckedUrl(Uri url);
}
