/*
 * Covers three things around the config bundle: how the tuning table reads numbers and reloads,
 * how a modification time becomes a bundle version, and how the packed bundle is cached and
 * checked on download. The tuning tests use small documents made by Tuning. The download test
 * works in a temporary folder with a file location in place of a server, and its steps build on
 * each other, because each one starts from the cached copy the previous one left.
 */
using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Server.Downloads;

namespace Korvane.Game.Tests.config;

public class TuningAndBundleTests
{
    /// <summary>
    /// Values go into an array and not into keyed properties, so the same name can be given twice
    /// to test duplicates.
    /// </summary>
    private static JsonObject Tuning(params (string Name, double Value)[] values) => new()
    {
        ["data_keys"] = new JsonArray(values.Select(v => (JsonNode)new JsonObject { ["data_key"] = v.Name, ["data_val"] = v.Value }).ToArray()),
    };

    /// <summary>
    /// The negative rows tell truncation from flooring (-2.5 would give -3), and 12.7 and -0.9 tell
    /// it from rounding (13 and -1).
    /// </summary>
    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(-2.5, -2)]
    [InlineData(12.7, 12)]
    [InlineData(-0.9, 0)]
    public void Whole_number_readers_truncate_toward_zero(double value, int expected)
    {
        var table = new GameConfigDataManager();
        table.LoadData(Tuning(("v", value)));
        Assert.Equal(expected, table.GetInt("v"));
        Assert.Equal(expected, table.GetLong("v"));
    }

    [Fact]
    public void A_reload_drops_old_names_and_a_duplicate_keeps_the_first_value()
    {
        var table = new GameConfigDataManager();
        table.LoadData(Tuning(("old", 1)));
        table.LoadData(Tuning(("new", 2)));
        Assert.Throws<KeyNotFoundException>(() => table.GetFloat("old"));

        // The duplicate is reported by an exception, yet the first value is already in the table
        // and stays readable; a failed load does not leave the table empty.
        Assert.Throws<InvalidDataException>(() => table.LoadData(Tuning(("a", 1), ("a", 2))));
        Assert.Equal(1f, table.GetFloat("a"));
    }

    /// <summary>
    /// A tick is 100 ns, so 10,000,000 ticks make one second. 25,000,000 ticks are 2.5 s, a tie
    /// that goes down to the even 2, while the tie at 1.5 s goes up to 2.
    /// </summary>
    [Theory]
    [InlineData(0L, 0u)]
    [InlineData(5_000_000L, 0u)]          // 00:00:00.5 rounds to the even 0
    [InlineData(15_000_000L, 2u)]         // 00:00:01.5 rounds to the even 2
    [InlineData(25_000_000L, 2u)]
    [InlineData(-5_000_000L, 0u)]         // half a second before still rounds to 0
    [InlineData(86_400L * 10_000_000, 86_400u)]
    public void Version_counts_seconds_from_2019_with_ties_to_even(long ticksAfter, uint expected) =>
        Assert.Equal(expected, BundleVersion.FromLastModified(new DateTime(2019, 1, 1).AddTicks(ticksAfter)));

    /// <summary>
    /// The version is an unsigned 32-bit number. One tick beyond minus half a second rounds to -1,
    /// below the range; at the top the tie goes to the even neighbour, 4294967296, one more than
    /// fits.
    /// </summary>
    [Theory]
    [InlineData(-5_000_001L)]
    [InlineData(42_949_672_955_000_000L)]  // 4294967295.5 s rounds to 2^32
    public void A_time_outside_the_version_range_is_an_error(long ticksAfter) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => BundleVersion.FromLastModified(new DateTime(2019, 1, 1).AddTicks(ticksAfter)));

    [Fact]
    public async Task The_cached_download_checks_the_checksum()
    {
        string root = Directory.CreateTempSubdirectory("korvane-bundle").FullName;
        try
        {
            var (packed, path) = ConfigBundlePacker.PackTo(ServedBundle.Folder, Path.Combine(root, "served"));
            string location = new Uri(path).AbsoluteUri;
            var cache = new BundleCache(Path.Combine(root, "app"));

            // Flipping the lowest bit gives a checksum sure to differ from the real one. The
            // mismatch gives null and no exception.
            Assert.Null(await cache.LoadAsync(location, 7, packed.Checksum ^ 1));
            Assert.NotNull(await cache.LoadAsync(location, 7, 0));               // 0: unverified
            var bundle = await cache.LoadAsync(location, 7, packed.Checksum);
            Assert.Equal(20, bundle!.Names.Count);

            // A damaged cached copy is dropped and the bundle fetched again; the player is told the copy was damaged.
            string cached = Assert.Single(Directory.GetFiles(Path.Combine(root, "app", "bundles"), "*-7.bundle"));
            // Clears the first half of the cached file but keeps its length, so only a check of
            // the content can notice the damage. The same bytes are written back before each later
            // step, because a successful load has replaced the damaged copy by then.
            byte[] bytes = File.ReadAllBytes(cached);
            Array.Clear(bytes, 0, bytes.Length / 2);
            File.WriteAllBytes(cached, bytes);
            // A new cache on the same folder starts from the copy on disk, as after a restart of
            // the game.
            var again = new BundleCache(Path.Combine(root, "app"));
            Assert.Equal(20, (await again.LoadAsync(location, 7, packed.Checksum))!.Names.Count);
            Assert.True(again.CachedCopyDamaged);
            // With checksum 0 the zip itself is the check: a damaged one is fetched again too.
            File.WriteAllBytes(cached, bytes);
            Assert.NotNull(await new BundleCache(Path.Combine(root, "app")).LoadAsync(location, 7, 0));
            // Once the served file is gone too, a cached copy that no longer matches cannot be replaced.
            File.WriteAllBytes(cached, bytes);
            File.Delete(path);
            // The first cache object has already loaded this bundle, so the exception also shows
            // that it reads the copy on disk again and does not answer from an earlier result.
            await Assert.ThrowsAsync<FileNotFoundException>(() => cache.LoadAsync(location, 7, packed.Checksum));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Packing_is_stable_and_the_item_reply_gives_location_and_version()
    {
        // Two separate packings of the same folder must give equal checksums; otherwise a cached
        // copy would stop matching although no content had changed.
        Assert.Equal(ConfigBundlePacker.Pack(ServedBundle.Folder).Checksum, ConfigBundlePacker.Pack(ServedBundle.Folder).Checksum);

        (string, uint)? result = null;
        ConfigManager.OnItemReply(false, "file:///b.zip", new DateTime(2019, 1, 1, 0, 0, 3), (l, v) => result = (l, v));
        Assert.Equal(("file:///b.zip", 3u), result);
        // The first argument marks an error. The callback still runs, and the version is 0
        // although a valid date was passed, so a caller must expect this answer too.
        ConfigManager.OnItemReply(true, "file:///b.zip", new DateTime(2019, 1, 1, 0, 0, 3), (l, v) => result = (l, v));
        Assert.Equal(("", 0u), result);
    }
}
