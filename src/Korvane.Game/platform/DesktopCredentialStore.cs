using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Korvane.Engine.Storage;

namespace Korvane.Game.Platform;

/// <summary>
/// Protected credential storage for the desktop, which has no system keychain here: the secrets are kept as one
/// AES-GCM sealed file in the data folder, under a random 256-bit key in a separate file that only the owner may
/// read. A missing or damaged key or file reads as "nothing stored" rather than failing the game.
/// </summary>
public sealed class DesktopCredentialStore : ICredentialStore
{
    private const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private static readonly byte[] s_context = Encoding.UTF8.GetBytes("korvane-credentials-v1");

    private readonly string m_keyPath;
    private readonly string m_dataPath;
    private readonly object m_lock = new();

    public DesktopCredentialStore(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        m_keyPath = Path.Combine(dataFolder, "credentials.key");
        m_dataPath = Path.Combine(dataFolder, "credentials.bin");
    }

    public void Store(string account, string secret)
    {
        lock (m_lock)
        {
            var all = Load();
            all[account] = secret;
            Save(all);
        }
    }

    public string? Read(string account)
    {
        lock (m_lock)
            return Load().GetValueOrDefault(account);
    }

    // The sealed file, else its last good copy: a damaged file must not lose the device id (a new account) or the
    // sign-in.
    private Dictionary<string, string> Load() => TryLoad(m_dataPath) ?? TryLoad(LastGoodPath) ?? new(StringComparer.Ordinal);

    private string LastGoodPath => m_dataPath + ".last";

    private Dictionary<string, string>? TryLoad(string dataPath)
    {
        try
        {
            if (!File.Exists(dataPath) || !File.Exists(m_keyPath))
                return null;
            byte[] key = File.ReadAllBytes(m_keyPath);
            byte[] sealedData = File.ReadAllBytes(dataPath);
            if (key.Length != KeySize || sealedData.Length < NonceSize + TagSize)
                return null;
            var nonce = sealedData.AsSpan(0, NonceSize);
            var tag = sealedData.AsSpan(NonceSize, TagSize);
            var cipher = sealedData.AsSpan(NonceSize + TagSize);
            byte[] plain = new byte[cipher.Length];
            using (var aes = new AesGcm(key, TagSize))
                aes.Decrypt(nonce, cipher, tag, plain, s_context);
            return JsonSerializer.Deserialize<Dictionary<string, string>>(plain) is { } map
                ? new Dictionary<string, string>(map, StringComparer.Ordinal)
                : null;
        }
        catch (Exception e) when (e is CryptographicException or JsonException or IOException or UnauthorizedAccessException)
        {
            // Say only that the store was unreadable; its contents are never logged.
            Console.Error.WriteLine("[credentials] stored credentials could not be read: " + e.GetType().Name);
            return null;
        }
    }

    private void Save(Dictionary<string, string> all)
    {
        byte[] key = KeyForWriting();
        byte[] plain = JsonSerializer.SerializeToUtf8Bytes(all);
        byte[] sealedData = new byte[NonceSize + TagSize + plain.Length];
        var nonce = sealedData.AsSpan(0, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using (var aes = new AesGcm(key, TagSize))
            aes.Encrypt(nonce, plain, sealedData.AsSpan(NonceSize + TagSize), sealedData.AsSpan(NonceSize, TagSize), s_context);
        CryptographicOperations.ZeroMemory(plain);
        // The copy first: a crash between the two leaves one readable file either way.
        AtomicFile.WriteAllBytes(LastGoodPath, sealedData);
        AtomicFile.WriteAllBytes(m_dataPath, sealedData);
    }

    // A usable key is kept; a missing or damaged one is replaced, which leaves earlier secrets unreadable (they are
    // then simply asked for again by e-mail).
    private byte[] KeyForWriting()
    {
        if (File.Exists(m_keyPath))
        {
            byte[] existing = File.ReadAllBytes(m_keyPath);
            if (existing.Length == KeySize)
                return existing;
        }
        byte[] key = RandomNumberGenerator.GetBytes(KeySize);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(m_keyPath, options))
            stream.Write(key);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(m_keyPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return key;
    }
}
