namespace Korvane.Game.Platform;

/// <summary>The device's push-messaging service: hands out the registration token the backend pushes to (at
/// subscription when it has one, and again whenever it changes) and the messages that arrive. Callbacks run on
/// the main thread.</summary>
public interface IPushMessagingService
{
    /// <summary>Starts the notices; disposing the result stops them.</summary>
    IDisposable Subscribe(Action<string> tokenReceived, Action<PushMessage> messageReceived);
}
