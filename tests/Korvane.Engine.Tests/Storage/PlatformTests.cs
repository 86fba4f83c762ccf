/*
 * Checks saved preferences, resource loading and the opening of links. The two storage tests work
 * on real files in a uniquely named temp folder, which a finally block deletes. The preferences
 * test is one long sequence in which later steps start from the files that earlier steps left on
 * disk, so their order matters. The link test calls the static Application and reads the outcome
 * from the headless platform's record.
 */
using Korvane.Engine.Core;
using Korvane.Engine.Hosting;
using Korvane.Engine.Resources;
using Korvane.Engine.Storage;

namespace Korvane.Engine.Tests.Storage;

public class PlatformTests
{
    [Fact]
    public void Preferences_survive_a_restart_and_a_damaged_file_falls_back_to_the_last_good_copy()
    {
        var folder = Path.Combine(Path.GetTempPath(), "korvane-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = new HeadlessHost(new HeadlessOptions { dataFolder = folder }))
            {
                var prefs = host.Runtime.Preferences;
                prefs.SetString("SelectedLanguage", "Arabic");
                prefs.SetFloat("MusicVol", 0.25f);
                prefs.SetInt("Count", 3);
                prefs.DeleteKey("Count");
                host.RunFrames(1);
            }
            // A separate instance opened on the file path, after the host is disposed, has to get
            // its values from disk.
            var again = new DevicePreferences(Path.Combine(folder, "preferences.json"));
            Assert.Equal("Arabic", again.GetString("SelectedLanguage"));
            Assert.Equal(0.25f, again.GetFloat("MusicVol"));
            Assert.False(again.HasKey("Count"));
            // The deleted key yields the caller's default of 7, not the 3 that was set earlier.
            Assert.Equal(7, again.GetInt("Count", 7));
            Assert.False(File.Exists(Path.Combine(folder, "preferences.json.tmp")));

            // A damaged file is kept aside and the last good copy loaded; with neither, the defaults.
            File.WriteAllText(Path.Combine(folder, "preferences.json"), "{ broken");
            var recovered = new DevicePreferences(Path.Combine(folder, "preferences.json"));
            Assert.Equal("Arabic", recovered.GetString("SelectedLanguage"));
            Assert.NotNull(recovered.damagedCopy);
            Assert.True(recovered.lastGoodLoaded);
            Assert.Equal("{ broken", File.ReadAllText(recovered.damagedCopy!));
            recovered.SaveIfDirty();
            Assert.Equal("Arabic", new DevicePreferences(Path.Combine(folder, "preferences.json")).GetString("SelectedLanguage"));

            // This is valid JSON, but an array and not an object of keys. With the last good copy
            // unreadable too, loading must still finish, holding no keys and reporting
            // lastGoodLoaded as false.
            File.WriteAllText(Path.Combine(folder, "preferences.json"), "[]");
            File.WriteAllText(recovered.lastGoodPath, "{ also broken");
            var defaults = new DevicePreferences(Path.Combine(folder, "preferences.json"));
            Assert.False(defaults.HasKey("SelectedLanguage"));
            Assert.False(defaults.lastGoodLoaded);

            // A disk that refuses the save (here a folder in the file's place) keeps the values to save later.
            File.Delete(defaults.lastGoodPath);
            Directory.CreateDirectory(defaults.lastGoodPath);
            defaults.SetString("SelectedLanguage", "English");
            // The refused save must not throw. The Directory.Delete below is not recursive, so it
            // also needs the save to have left nothing inside the blocking folder.
            defaults.Save();
            Directory.Delete(defaults.lastGoodPath);
            // No value is set again before this call, so "English" can reach the disk only if the
            // refused save kept it in memory.
            defaults.Save();
            Assert.Equal("English", new DevicePreferences(Path.Combine(folder, "preferences.json")).GetString("SelectedLanguage"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Resources_resolve_by_path_with_extensions_and_never_outside_their_folder()
    {
        var root = Path.Combine(Path.GetTempPath(), "korvane-res-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "content", "data", "json"));
        File.WriteAllText(Path.Combine(root, "content", "data", "json", "lang.json"), "{}");
        File.WriteAllText(Path.Combine(root, "secret.json"), "{}");
        try
        {
            var store = new ResourceStore([Path.Combine(root, "content")]);
            Assert.Equal("{}", store.LoadText("data/json/lang"));
            Assert.Null(store.LoadText("data/json/missing"));
            // secret.json does exist beside the content folder and would match once the extension
            // is added, so null here means the path was refused, not that the file was missing.
            Assert.Null(store.LoadText("../secret"));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("mailto:support@example.org?subject=Korvane%20Feedback", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("notaurl", false)]
    [InlineData("", false)]
    public void Only_web_and_mail_links_are_opened(string url, bool opened)
    {
        using var host = new HeadlessHost();
        Assert.Equal(opened, Application.OpenURL(url));
        // The return value and the record must agree: an accepted link is recorded once, a refused
        // one not at all.
        Assert.Equal(opened ? 1 : 0, host.Platform.opened.Count);
    }
}
