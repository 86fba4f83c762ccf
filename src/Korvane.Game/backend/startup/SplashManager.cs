using Korvane.Engine.Scene;
using Korvane.Game.frame.ui;
using Korvane.Game.Platform;

namespace Korvane.Game.backend.startup;

/// <summary>
/// The start-up scene's controller, on the scene object named "SplashManager". Only the members the connection
/// manager calls are here; the start-up sequence fills them in.
/// </summary>
public class SplashManager : Component
{
    /// <summary>The account screen now shown, or null.</summary>
    public BaseUI? currentUI;

    /// <summary>Status, progress 5 and the watchdog.</summary>
    public void StartTimer()
    {
    }

    /// <summary>The account-details stage.</summary>
    public void LoadUserDetails()
    {
    }

    /// <summary>Picks the sign-in (the guest sign-in when nothing else applies).</summary>
    public void ChooseAuthType()
    {
    }

    /// <summary>Stops the sequence and disconnects the backend client.</summary>
    public void StopLoading() => GamePlatform.Backend?.Disconnect();
}
