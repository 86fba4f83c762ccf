using System.Security.Cryptography;

namespace Korvane.Desktop;

/// <summary>
/// The receipt key shared by the desktop's test store and the embedded server's receipt store: 32 random bytes in
/// a file of the data folder that only this user may read, made on first use. No key is built into the program.
/// </summary>
public static class StoreReceiptKey
{
    private const int KeySize = 32;

    public static byte[] LoadOrCreate(string dataFolder)
    {
        string path = Path.Combine(dataFolder, "store-receipts.key");
        if (File.Exists(path))
        {
            byte[] existing = File.ReadAllBytes(path);
            if (existing.Length == KeySize)
                return existing;
            // A damaged key only invalidates unconfirmed test receipts; replace it.
            File.Delete(path);
        }
        byte[] key = RandomNumberGenerator.GetBytes(KeySize);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(path, options))
            stream.Write(key);
        return key;
    }
}
