using Korvane.Engine.Storage;

namespace Korvane.Game.Platform;

/// <summary>The desktop has no push service: its token is a random id made once per data folder and kept there,
/// handed out at each subscription. No message ever arrives.</summary>
public sealed class DesktopPushMessaging : IPushMessagingService
{
    public const string FileName = "push-token.txt";

    public DesktopPushMessaging(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        string? kept = File.Exists(path) ? File.ReadAllText(path).Trim() : null;
        if (kept is { Length: 32 } && kept.All(char.IsAsciiHexDigitLower))
        {
            Token = kept;
            return;
        }
        Token = Guid.NewGuid().ToString("N");
        AtomicFile.WriteAllText(path, Token);
    }

    public string Token { get; }

    public IDisposable Subscribe(Action<string> tokenReceived, Action<PushMessage> messageReceived)
    {
        tokenReceived(Token);
        return Subscription.None;
    }

    private sealed class Subscription : IDisposable
    {
        public static readonly Subscription None = new();

        public void Dispose()
        {
        }
    }
}
