namespace Korvane.Game.Platform;

/// <summary>The platform's way of handing a text on to another app (on the desktop: the clipboard).</summary>
public interface IShareSheet
{
    /// <summary>Hands the text on; false when the platform could not.</summary>
    bool Share(string text);
}
