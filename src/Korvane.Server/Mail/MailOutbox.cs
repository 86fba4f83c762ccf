using System.Globalization;

namespace Korvane.Server.Mail;

/// <summary>
/// The embedded server's stand-in for sending e-mail: each message is appended to "outbox.txt" in the server's data
/// folder and written to the host's log, so a person at the desktop can read the code and sign in with it. Messages
/// carry codes and tokens only, never a password.
/// </summary>
public sealed class MailOutbox
{
    private readonly Lock m_gate = new();

    public MailOutbox(string dataFolder, TextWriter? log)
    {
        FilePath = Path.Combine(dataFolder, "outbox.txt");
        Log = log;
    }

    /// <summary>The outbox file every message is appended to.</summary>
    public string FilePath { get; }

    /// <summary>Where each message is also written (the desktop: the console); null writes the file only.</summary>
    public TextWriter? Log { get; }

    /// <summary>Raised after a message was written (tests read codes from it).</summary>
    public event Action<MailMessage>? Sent;

    public void Send(MailMessage message, DateTime utcNow)
    {
        string text = string.Create(CultureInfo.InvariantCulture,
            $"[{utcNow:O}] To: {message.To}\nSubject: {message.Subject}\n{message.Body}\n\n");
        lock (m_gate)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            Storage.PrivateFiles.AppendAllText(FilePath, text);
            Log?.Write("[mail] " + text);
        }
        Sent?.Invoke(message);
    }
}
