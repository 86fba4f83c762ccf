using Raylib_cs;

namespace Korvane.Desktop;

/// <summary>The desktop's share sheet: the text goes to the clipboard, for the player to paste where he likes.</summary>
public sealed class DesktopShareSheet : Korvane.Game.Platform.IShareSheet
{
    public bool Share(string text)
    {
        if (!Raylib.IsWindowReady())
            return false;
        Raylib.SetClipboardText(text);
        return true;
    }
}
