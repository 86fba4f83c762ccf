/*
 * Checks how DealBanners turns an address into a cached picture file, without a network. The
 * static DealBanners.Download is swapped for a stub that counts its calls, so a test can tell a
 * download from a cache hit. Each test gets a temporary folder of its own, and Dispose puts the
 * real downloader back and deletes the folder.
 */
using Korvane.Game.store;

namespace Korvane.Game.Tests.Store;

/// <summary>Deal banners: https only, pictures only, under the size cap, cached under the address's stable hash and
/// read from the cache afterwards; anything else leaves the deal without its banner. A local fixture stands in for
/// the network.</summary>
public sealed class DealBannerTests : IDisposable
{
    private const string Address = "https://assets.korvane.example/banners/starter_deal.png";
    private static readonly byte[] s_png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13];
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "korvane-banners-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Captured as the test object is built, before Serve replaces the static delegate.
    /// </summary>
    private readonly Func<Uri, Task<byte[]?>> m_download = DealBanners.Download;
    private int m_downloads;

    private void Serve(byte[]? bytes) => DealBanners.Download = _ =>
    {
        m_downloads++;
        return Task.FromResult(bytes);
    };

    public void Dispose()
    {
        DealBanners.Download = m_download;
        if (Directory.Exists(m_folder))
            Directory.Delete(m_folder, true);
    }

    [Fact]
    public async Task A_picture_is_downloaded_once_and_read_from_the_cache_after()
    {
        Serve(s_png);
        string? file = await DealBanners.FetchAsync(Address, m_folder);
        // The file is named by the address's hash, the same on every run.
        Assert.Equal(Path.Combine(m_folder, "138869545.png"), file);
        Assert.Equal(s_png, File.ReadAllBytes(file!));
        // The same path comes back while the count stays at 1, so the second fetch was answered
        // from the file.
        Assert.Equal(file, await DealBanners.FetchAsync(Address, m_folder));
        Assert.Equal(1, m_downloads);
    }

    /// <summary>
    /// The first three rows pair good bytes with a bad address, the others a good address with bad
    /// bytes. The last one starts like a picture but is 12 bytes over the cap, so its size alone
    /// refuses it.
    /// </summary>
    public static TheoryData<string, string?, byte[]?> Refused => new()
    {
        { "plain http", "http://assets.korvane.example/banners/a.png", s_png },
        { "a local file", "file:///etc/passwd", s_png },
        { "no address", "", s_png },
        { "bytes that are no picture", Address, "<html>not found</html>"u8.ToArray() },
        { "no answer", Address, null },
        { "a picture over the size cap", Address, [.. s_png, .. new byte[DealBanners.MaxBytes]] },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task Anything_else_gives_no_banner_and_writes_nothing(string why, string? url, byte[]? served)
    {
        Serve(served);
        Assert.True(await DealBanners.FetchAsync(url, m_folder) == null, why);
        // The folder itself may exist; what counts is that no file was left in it.
        Assert.False(Directory.Exists(m_folder) && Directory.EnumerateFiles(m_folder).Any(), why);
    }

    [Fact]
    public async Task No_network_gives_no_banner()
    {
        // Thrown by the call itself, not through a returned task; the fetch has to turn it into
        // null.
        DealBanners.Download = _ => throw new HttpRequestException("no route to host");
        Assert.Null(await DealBanners.FetchAsync(Address, m_folder));
    }

    [Fact]
    public async Task A_cached_file_that_is_no_picture_is_fetched_again()
    {
        Directory.CreateDirectory(m_folder);
        // This is the name the fetch looks for, so the damaged file is found, rejected and
        // replaced by one download.
        File.WriteAllText(Path.Combine(m_folder, "138869545.png"), "damaged");
        Serve(s_png);
        Assert.NotNull(await DealBanners.FetchAsync(Address, m_folder));
        Assert.Equal(1, m_downloads);
    }
}
