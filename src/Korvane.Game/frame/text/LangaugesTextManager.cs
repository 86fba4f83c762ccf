using System.Text.Json.Nodes;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;

namespace Korvane.Game.frame.text;

/// <summary>
/// The language table: every text the player reads, by text id, in the selected language. Only the selected
/// language and English are filled in; the other languages are listed (for the language popup) with empty maps.
/// A missing id gives the empty text — there is deliberately no per-id fallback to English, so a gap shows up
/// (and the content tests catch it) instead of a mixed-language screen.
/// </summary>
public sealed class LangaugesTextManager
{
    /// <summary>The shipped table's resource path.</summary>
    public const string ResourcePath = "data/json/lang";
    public const string PreferenceKey = "SelectedLanguage";
    public const string English = "English";

    private static LangaugesTextManager? m_instance;

    private readonly Dictionary<string, Dictionary<string, string>> m_languagesKeyCollections = new(StringComparer.Ordinal);
    private string m_selectedLanguage;

    static LangaugesTextManager() => StaticState.RegisterReset(() => m_instance = null);

    private LangaugesTextManager()
    {
        var saved = Prefs.GetString(PreferenceKey, "");
        if (!string.IsNullOrEmpty(saved))
            m_selectedLanguage = saved;
        else
        {
            var device = Application.systemLanguage;
            m_selectedLanguage = string.IsNullOrWhiteSpace(device) || device == "Unknown" ? English : device;
        }
    }

    public static LangaugesTextManager Instance => m_instance ??= new LangaugesTextManager();

    private static Korvane.Engine.Storage.DevicePreferences Prefs => EngineRuntime.Current.Preferences;

    /// <summary>The selected language's name. Setting it saves the choice; its texts arrive with the next
    /// <see cref="LoadData(JsonNode?)"/>.</summary>
    public string SelectedLanguage
    {
        get => m_selectedLanguage;
        set
        {
            m_selectedLanguage = value ?? English;
            Prefs.SetString(PreferenceKey, m_selectedLanguage);
        }
    }

    /// <summary>Language name → text id → text, in the table's order.</summary>
    public IReadOnlyDictionary<string, Dictionary<string, string>> LangaugeData => m_languagesKeyCollections;

    /// <summary>Reads the shipped table from the game's resources and loads it.</summary>
    public void LoadFromResources()
    {
        var json = EngineRuntime.Current.Resources.LoadText(ResourcePath)
            ?? throw new InvalidDataException($"The language table '{ResourcePath}' is not among the game's resources.");
        LoadData(JsonNode.Parse(json));
    }

    /// <summary>Rebuilds the table from the parsed language document. A language listed twice, or a text id listed
    /// twice in the selected language or English, stops the load with <see cref="InvalidDataException"/>; what
    /// was added until then stays, and the selection is left as it was.</summary>
    public void LoadData(JsonNode? data)
    {
        m_languagesKeyCollections.Clear();
        if (data?["languages"] is JsonArray languages)
        {
            foreach (var entry in languages)
            {
                if (entry?["keys"] is not JsonArray keys)
                    continue;
                var name = entry["language"]?.GetValue<string>() ?? "";
                var map = new Dictionary<string, string>(StringComparer.Ordinal);
                if (!m_languagesKeyCollections.TryAdd(name, map))
                    throw new InvalidDataException($"The language table lists the language '{name}' twice.");
                if (name != m_selectedLanguage && name != English)
                    continue;
                foreach (var key in keys)
                {
                    var id = key?["text_id"]?.GetValue<string>() ?? "";
                    var val = key?["text_val"]?.GetValue<string>() ?? "";
                    if (!map.TryAdd(id, val))
                        throw new InvalidDataException($"The language table lists the text id '{id}' twice for '{name}'.");
                }
            }
        }
        if (!m_languagesKeyCollections.ContainsKey(m_selectedLanguage))
            m_selectedLanguage = English;
        Prefs.SetString(PreferenceKey, m_selectedLanguage);
    }

    /// <summary>The selected language's text for the id; empty for an empty or unknown id.</summary>
    public string GetTextById(string? text_id)
    {
        if (string.IsNullOrEmpty(text_id) || !m_languagesKeyCollections.TryGetValue(m_selectedLanguage, out var map))
            return "";
        return map.GetValueOrDefault(text_id, "");
    }

    /// <summary>Gives a text object the text whose id is the object's name, when the selected language has one;
    /// otherwise the object keeps its text.</summary>
    public void ChangeTextOfObject(Text? obj)
    {
        if (obj == null || !m_languagesKeyCollections.TryGetValue(m_selectedLanguage, out var map))
            return;
        if (map.TryGetValue(obj.gameObject.name, out var value))
            TextPic.Assign(obj, value);
    }
}
