using System.Diagnostics;
using Korvane.Engine.Core;

namespace Korvane.Desktop;

/// <summary>Opens checked links with the desktop's opener, passing the address as one argument (no shell).</summary>
public sealed class DesktopPlatformServices : IPlatformServices
{
    public void OpenCheckedUrl(Uri url)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(url.AbsoluteUri);
            Process.Start(psi)?.Dispose();
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Console.Error.WriteLine($"Could not open {url}: {e.Message}");
        }
    }
}
