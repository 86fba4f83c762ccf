using System.IO.Compression;
using Korvane.Wire;

namespace Korvane.Server.Downloads;

/// <summary>
/// Packs a downloadable item's folder of JSON documents into the zip the client downloads: one entry per
/// "*.json" file, named after the file without its extension, in ordinal name order with a fixed entry time, so
/// the same documents always give the same bytes and therefore the same checksum.
/// </summary>
public static class ConfigBundlePacker
{
    private static readonly DateTimeOffset s_entryTime = new(2019, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static PackedBundle Pack(string itemFolder)
    {
        var files = Directory.GetFiles(itemFolder, "*.json", SearchOption.TopDirectoryOnly)
            .OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal)
            .ToArray();
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var file in files)
            {
                var entry = zip.CreateEntry(Path.GetFileNameWithoutExtension(file), CompressionLevel.Optimal);
                entry.LastWriteTime = s_entryTime;
                using var target = entry.Open();
                using var source = File.OpenRead(file);
                source.CopyTo(target);
            }
        }
        byte[] bytes = buffer.ToArray();
        DateTime lastModified = files.Length == 0
            ? Directory.GetLastWriteTimeUtc(itemFolder)
            : files.Max(File.GetLastWriteTimeUtc);
        return new PackedBundle(bytes, Crc32.Compute(bytes), DateTime.SpecifyKind(lastModified, DateTimeKind.Utc));
    }

    /// <summary>Packs the folder and writes the zip into outputFolder under a name made of the checksum, so a
    /// changed item never overwrites a file a client may still be reading. Returns the written file's path.</summary>
    public static (PackedBundle Bundle, string Path) PackTo(string itemFolder, string outputFolder)
    {
        var bundle = Pack(itemFolder);
        Directory.CreateDirectory(outputFolder);
        string name = System.IO.Path.GetFileName(System.IO.Path.TrimEndingDirectorySeparator(itemFolder));
        string path = System.IO.Path.Combine(outputFolder, $"{name}-{bundle.Checksum:x8}.zip");
        if (!File.Exists(path))
        {
            string temp = path + ".tmp";
            File.WriteAllBytes(temp, bundle.Bytes);
            File.Move(temp, path, overwrite: true);
        }
        return (bundle, path);
    }
}
