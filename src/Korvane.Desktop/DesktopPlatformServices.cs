using System.Diagnostics;
using Korvane.Engine.Core;

namespace Korvane.Desktop;

/// <summary>Opens checked links with the desktop's opener, passing the address as one argument (no shell).</summary>
public sealed class DesktopPlatformServices : IPlatformServices
{
    public void OpenCheckedUrl(Uri url, Action notOpened)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        Process? process;
        try
        {
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(url.AbsoluteUri);
            process = Process.Start(psi);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Console.Error.WriteLine($"Could not open {url}: {e.Message}");
            notOpened();
            return;
        }
        if (process == null)
        {
            notOpened();
            return;
        }
        // The opener hands the link on and ends; a failure (no browser) ends it with a code other than 0. Explorer
        // answers 1 even when it opened the link, so only the others are judged.
        _ = Task.Run(async () =>
        {
            using (process)
            {
                using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(10));
                try
                {
                    await process.WaitForExitAsync(wait.Token);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                if (process.ExitCode != 0 && !OperatingSystem.IsWindows())
                    notOpened();
            }
        });
    }
}
