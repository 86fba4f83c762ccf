using System.Security.Cryptography;
using System.Text;
using Korvane.Wire;

namespace Korvane.Game.backend.config;

/// <summary>
/// The cached bundle download: one file per (location, version) in a folder of the app's data folder. The file name
/// is a hash of the location and the version, never a part of the location itself, so no served location can
/// choose where the client writes. Bytes are checked against the checksum on every load, cached or not.
/// </summary>
public sealed class BundleCache
{
    private static readonly HttpClient s_http = new();
    private readonly string m_folder;

    public BundleCache(string dataFolder) => m_folder = Path.Combine(dataFolder, "bundles");

    /// <summary>Downloads (or takes from the cache) the bundle at location with that version. A non-zero checksum
    /// that the bytes do not match yields null and drops the cached copy; 0 takes the bytes unchecked.</summary>
    public async Task<ConfigBundle?> LoadAsync(string location, uint version, uint checksum)
    {
        string file = Path.Combine(m_folder, CacheName(location, version));
        if (File.Exists(file))
        {
            byte[] cached = await File.ReadAllBytesAsync(file).ConfigureAwait(false);
            if (Open(cached, checksum) is { } bundle)
                return bundle;
            // A damaged copy is dropped and the bundle downloaded again, so the game still starts.
            File.Delete(file);
            CachedCopyDamaged = true;
        }
        byte[] bytes = await FetchAsync(location).ConfigureAwait(false);
        if (checksum != 0 && Crc32.Compute(bytes) != checksum)
            return null;
        Directory.CreateDirectory(m_folder);
        string temp = file + ".tmp";
        await using (var stream = Korvane.Engine.Storage.PrivateFiles.Create(temp))
            await stream.WriteAsync(bytes).ConfigureAwait(false);
        File.Move(temp, file, overwrite: true);
        return ConfigBundle.FromZip(bytes);
    }

    /// <summary>Whether the last load found its cached copy damaged (and downloaded the bundle again).</summary>
    public bool CachedCopyDamaged { get; private set; }

    private static ConfigBundle? Open(byte[] bytes, uint checksum)
    {
        if (checksum != 0 && Crc32.Compute(bytes) != checksum)
            return null;
        try
        {
            return ConfigBundle.FromZip(bytes);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or System.Text.Json.JsonException)
        {
            return null;
        }
    }

    private static async Task<byte[]> FetchAsync(string location)
    {
        var uri = new Uri(location, UriKind.Absolute);
        if (uri.IsFile)
            return await File.ReadAllBytesAsync(uri.LocalPath).ConfigureAwait(false);
        if (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
            return await s_http.GetByteArrayAsync(uri).ConfigureAwait(false);
        throw new NotSupportedException("bundle location scheme " + uri.Scheme);
    }

    private static string CacheName(string location, uint version)
    {
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(location));
        return Convert.ToHexString(hash, 0, 16).ToLowerInvariant() + "-" + version + ".bundle";
    }
}
