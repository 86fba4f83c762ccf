using System.Diagnostics;
using System.Text;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;

namespace Korvane.Game.store;

/// <summary>
/// Deal banner pictures: downloaded over https only, at most <see cref="MaxBytes"/>, kept only when the bytes are a
/// PNG or JPEG picture, cached in the data folder under the decimal text of a stable 32-bit hash of the address (so no
/// address chooses where the game writes), and read from the cache afterwards. Anything else (no address, another
/// scheme, no network, a refused or oversized answer, bytes that are no picture) leaves the deal without its banner.
/// </summary>
public static class DealBanners
{
    public const int MaxBytes = 512 * 1024;
    public const string FolderName = "deal_banners";

    private static readonly HttpClient s_http = new() { Timeout = TimeSpan.FromSeconds(15) };
    private static EngineRuntime? s_registeredOn;

    /// <summary>Fetches the bytes of an https address, or null; tests put a local fixture here.</summary>
    public static Func<Uri, Task<byte[]?>> Download { get; set; } = DownloadAsync;

    /// <summary>FNV-1a over the address's UTF-8 bytes, as a signed 32-bit number: the same on every run.</summary>
    public static int Hash(string url)
    {
        uint h = 2166136261;
        foreach (byte b in Encoding.UTF8.GetBytes(url))
        {
            h ^= b;
            h *= 16777619;
        }
        return unchecked((int)h);
    }

    /// <summary>The file extension of a picture's bytes (PNG or JPEG), or null for anything else.</summary>
    public static string? PictureKind(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length >= 8 && bytes[..8].SequenceEqual(stackalloc byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }))
            return ".png";
        if (bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF)
            return ".jpg";
        return null;
    }

    /// <summary>The cached picture of an address in the folder (checked again), or, after a download that gave a
    /// picture, the file it was written to; null when the address gives no picture.</summary>
    public static async Task<string?> FetchAsync(string? url, string folder)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
            return null;
        string name = Hash(url).ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (string ext in new[] { ".png", ".jpg" })
        {
            string cached = Path.Combine(folder, name + ext);
            if (File.Exists(cached) && new FileInfo(cached).Length <= MaxBytes && PictureKind(await File.ReadAllBytesAsync(cached).ConfigureAwait(false)) == ext)
                return cached;
        }
        byte[]? bytes;
        try
        {
            bytes = await Download(uri).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            Debug.WriteLine("banners: " + uri.Host + ": " + e.Message);
            return null;
        }
        if (bytes == null || bytes.Length > MaxBytes || PictureKind(bytes) is not { } kind)
            return null;
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, name + kind), temp = file + ".tmp";
        await using (var stream = Engine.Storage.PrivateFiles.Create(temp))
            await stream.WriteAsync(bytes).ConfigureAwait(false);
        File.Move(temp, file, overwrite: true);
        return file;
    }

    /// <summary>Shows the banner of an address in the image once it is there; the image stays hidden otherwise, so a
    /// later showing tries again. <paramref name="done"/> runs on the main thread: true once the picture is shown.</summary>
    public static void Load(Image image, string? url, Action<bool> done)
    {
        var engine = EngineRuntime.Current;
        if (engine == null || string.IsNullOrWhiteSpace(url))
            return;
        string folder = Path.Combine(engine.dataFolder, FolderName);
        if (s_registeredOn != engine)
        {
            // Only the banners' own folder: no other file of the data folder becomes a resource.
            engine.Resources.AddFolder(folder);
            s_registeredOn = engine;
        }
        _ = Task.Run(async () =>
        {
            string? file = null;
            try
            {
                file = await FetchAsync(url, folder).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.WriteLine("banners: the cache cannot be written: " + e.Message);
            }
            engine.MainThread.Post(() =>
            {
                if (file == null || image.gameObject == null)
                {
                    done(false);
                    return;
                }
                image.sprite = Path.GetFileName(file);
                image.preserveAspect = true;
                image.gameObject.SetActive(true);
                done(true);
            });
        });
    }

    /// <summary>Reads at most one byte past the cap, so an oversized answer is refused without reading it whole.</summary>
    private static async Task<byte[]?> DownloadAsync(Uri uri)
    {
        using var response = await s_http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode || response.Content.Headers.ContentLength > MaxBytes)
            return null;
        await using var body = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await body.ReadAsync(chunk).ConfigureAwait(false)) > 0)
        {
            buffer.Write(chunk, 0, read);
            if (buffer.Length > MaxBytes)
                return null;
        }
        return buffer.ToArray();
    }
}
