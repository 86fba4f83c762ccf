/*
 * Checks how the language manager chooses a language, fills its texts and saves the choice, using
 * small tables built in memory. A test first opens a headless host with a given device language,
 * because the manager takes its starting selection from that host's device language or saved
 * preference. It then loads a table through LoadData and reads back the selection, the loaded maps
 * and the host's preferences. The host stays open until the assertions on it are done.
 */
using System.Text.Json.Nodes;
using Korvane.Engine.Hosting;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.text;

namespace Korvane.Game.Tests.frame.text;

public class LanguageSelectionTests
{
    /// <summary>
    /// Languages and ids go into JSON arrays, not object properties, so a repeated language or id
    /// survives as two entries and can reach the duplicate checks.
    /// </summary>
    private static JsonNode Table(params (string language, (string id, string val)[]? keys)[] languages) => new JsonObject
    {
        ["languages"] = new JsonArray(languages.Select(l =>
        {
            var entry = new JsonObject { ["language"] = l.language };
            // Null keys leave the property out altogether, which differs from an empty array;
            // Entries_without_keys_are_ignored relies on it.
            if (l.keys != null)
                entry["keys"] = new JsonArray(l.keys.Select(k => (JsonNode)new JsonObject { ["text_id"] = k.id, ["text_val"] = k.val }).ToArray());
            return (JsonNode)entry;
        }).ToArray()),
    };

    /// <summary>
    /// Arabic lacks only_english_txt, so a fallback for a single id would show up. Persian stands
    /// for a language that is neither English nor selected. The tests share this one instance, so
    /// they must not change it.
    /// </summary>
    private static readonly JsonNode EnglishArabic = Table(
        ("English", [("ok_txt", "OK"), ("only_english_txt", "Only here")]),
        ("Arabic", [("ok_txt", "موافق")]),
        ("Persian", [("ok_txt", "تایید")]));

    private static HeadlessHost Host(string deviceLanguage, string? dataFolder = null) =>
        new(new HeadlessOptions { systemLanguage = deviceLanguage, dataFolder = dataFolder });

    [Fact]
    public void Device_language_missing_from_the_table_falls_back_to_English_for_good()
    {
        // A fresh folder name keeps choices saved by other runs from deciding the selection.
        var folder = Path.Combine(Path.GetTempPath(), "korvane-lang-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first host is disposed before the second opens the same folder, so the saved
            // choice has to travel through the files on disk.
            using (var host = Host("German", folder))
            {
                var table = LangaugesTextManager.Instance;
                Assert.Equal("German", table.SelectedLanguage);
                Assert.False(host.Runtime.Preferences.HasKey("SelectedLanguage")); // construction saves nothing
                table.LoadData(EnglishArabic);
                Assert.Equal("English", table.SelectedLanguage);
                Assert.Equal("OK", table.GetTextById("ok_txt"));
                host.RunFrames(1); // preferences are written at the end of the frame
            }
            using (Host("Arabic", folder))
            {
                // A later run on a device now set to Arabic keeps the saved choice.
                Assert.Equal("English", LangaugesTextManager.Instance.SelectedLanguage);
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Device_language_in_the_table_is_selected_and_saved_without_falling_back_per_id()
    {
        using var host = Host("Arabic");
        var table = LangaugesTextManager.Instance;
        table.LoadData(EnglishArabic);

        Assert.Equal("Arabic", table.SelectedLanguage);
        Assert.Equal("Arabic", host.Runtime.Preferences.GetString("SelectedLanguage"));
        Assert.Equal("موافق", table.GetTextById("ok_txt"));
        Assert.Equal("", table.GetTextById("only_english_txt"));   // no fallback to English for one id
        Assert.Equal("OK", table.LangaugeData["English"]["ok_txt"]);  // English is loaded as well
        Assert.Empty(table.LangaugeData["Persian"]);                  // other languages are only listed
        // The comparison is ordered, so the languages must be listed in table order.
        Assert.Equal(["English", "Arabic", "Persian"], table.LangaugeData.Keys);
    }

    /// <summary>
    /// The table is loaded first, so the empty result comes from the id and not from a missing
    /// table.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("no_such_txt")]
    public void Unknown_or_empty_ids_give_the_empty_text(string? id)
    {
        using var host = Host("English");
        LangaugesTextManager.Instance.LoadData(EnglishArabic);
        Assert.Equal("", LangaugesTextManager.Instance.GetTextById(id));
    }

    [Fact]
    public void Lookups_before_any_load_give_empty_texts_and_leave_objects_alone()
    {
        using var host = Host("English");
        // The object's name is a real id, so only the missing load can explain why "before" stays.
        var label = Ui.Text(new GameObject("Root"), "ok_txt", "before");
        LangaugesTextManager.Instance.ChangeTextOfObject(label);
        Assert.Equal("before", label.text);
        Assert.Equal("", LangaugesTextManager.Instance.GetTextById("ok_txt"));
    }

    [Fact]
    public void Text_objects_named_after_ids_get_their_text_and_others_keep_theirs()
    {
        using var host = Host("English");
        LangaugesTextManager.Instance.LoadData(EnglishArabic);
        var root = new GameObject("Root");
        // The second argument names the object, and that name is the id looked up; "Score" matches
        // no id, so its text stays.
        var named = Ui.Text(root, "ok_txt", "placeholder");
        var other = Ui.Text(root, "Score", "1200");
        LangaugesTextManager.Instance.ChangeTextOfObject(named);
        LangaugesTextManager.Instance.ChangeTextOfObject(other);
        Assert.Equal("OK", named.text);
        Assert.Equal("1200", other.text);
    }

    [Fact]
    public void A_choice_is_saved_at_once_but_its_texts_come_with_the_next_load()
    {
        using var host = Host("English");
        var table = LangaugesTextManager.Instance;
        table.LoadData(EnglishArabic);
        table.SelectedLanguage = "Arabic";
        Assert.Equal("Arabic", host.Runtime.Preferences.GetString("SelectedLanguage"));
        Assert.Equal("", table.GetTextById("ok_txt")); // Arabic's map is still empty
        // Loading the same table again raises no duplicate error: the check covers one load, not
        // what an earlier one left behind.
        table.LoadData(EnglishArabic);
        Assert.Equal("موافق", table.GetTextById("ok_txt"));
    }

    [Fact]
    public void Entries_without_keys_are_ignored()
    {
        using var host = Host("Arabic");
        var table = LangaugesTextManager.Instance;
        // Arabic is dropped for want of keys, so the Arabic device falls back to English as if the
        // language were absent.
        table.LoadData(Table(("English", [("ok_txt", "OK")]), ("Arabic", null)));
        Assert.Equal(["English"], table.LangaugeData.Keys);
        Assert.Equal("English", table.SelectedLanguage);
    }

    /// <summary>
    /// The rows repeat a language, an id in English and an id in the selected Arabic.
    /// </summary>
    public static TheoryData<JsonNode, string> BrokenTables => new()
    {
        { Table(("English", [("ok_txt", "OK")]), ("Arabic", [("ok_txt", "a")]), ("English", [("ok_txt", "OK")])), "language 'English' twice" },
        { Table(("English", [("ok_txt", "OK"), ("ok_txt", "Okay")])), "'ok_txt' twice for 'English'" },
        { Table(("English", [("ok_txt", "OK")]), ("Arabic", [("ok_txt", "a"), ("ok_txt", "b")])), "'ok_txt' twice for 'Arabic'" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_duplicate_language_or_id_stops_the_load_and_leaves_the_selection_unsaved(JsonNode table, string message)
    {
        using var host = Host("Arabic");
        var ex = Assert.Throws<InvalidDataException>(() => LangaugesTextManager.Instance.LoadData(table));
        Assert.Contains(message, ex.Message);
        // The second table has no Arabic at all, yet the selection is still Arabic: the exception
        // comes before the fallback to English.
        Assert.Equal("Arabic", LangaugesTextManager.Instance.SelectedLanguage);
        Assert.False(host.Runtime.Preferences.HasKey("SelectedLanguage"));
        Assert.True(LangaugesTextManager.Instance.LangaugeData.ContainsKey("English")); // what was added stays
    }

    /// <summary>
    /// With an English device Persian is only listed and its ids are not read, unlike the repeated
    /// Arabic id in BrokenTables, which is met because Arabic is selected there.
    /// </summary>
    [Fact]
    public void A_duplicate_id_in_a_language_that_is_not_loaded_is_not_checked()
    {
        using var host = Host("English");
        LangaugesTextManager.Instance.LoadData(Table(("English", [("ok_txt", "OK")]), ("Persian", [("ok_txt", "a"), ("ok_txt", "b")])));
        Assert.Equal("OK", LangaugesTextManager.Instance.GetTextById("ok_txt"));
    }
}
