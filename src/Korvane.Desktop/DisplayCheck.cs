namespace Korvane.Desktop;

/// <summary>The window library crashes the process when there is no display, so look before opening one.</summary>
public static class DisplayCheck
{
    public static bool HasDisplay(out string why)
    {
        why = "";
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return true;
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            why = string.IsNullOrEmpty(wayland) ? "DISPLAY is not set" : "only Wayland is available and DISPLAY is not set";
            return false;
        }
        // A local X display ":N" or ":N.S" has its socket in /tmp/.X11-unix/XN.
        if (display.StartsWith(':'))
        {
            var number = display[1..].Split('.')[0];
            var socket = Path.Combine("/tmp/.X11-unix", "X" + number);
            if (!Path.Exists(socket))
            {
                why = $"DISPLAY is {display} but no X server listens there";
                return false;
            }
        }
        return true;
    }
}
