using System.Text.Json.Nodes;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.backend.config;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;

namespace Korvane.Game.battle;

/// <summary>What the two ranking panels share: the board fetch under the connecting overlay, the row children and
/// the failure message.</summary>
internal static class LeaderboardRows
{
    /// <summary>Destroys the board's rows and asks for it under the connecting overlay. A failed query says so and
    /// closes the overlay; the board stays empty.</summary>
    public static void Fetch(MenuManager? menu, GameObject? container, GameObject? emptyTxt, string name, Func<JsonObject, int> onReply)
    {
        if (container != null)
        {
            foreach (var child in container.children.ToList())
                GameObject.Destroy(child);
        }
        // While the board is asked for, its line says so; then it says the board is empty, or hides.
        Say(emptyTxt, "loading_txt");
        menu?.ShowConnectingStatus();
        backend.requests.ServerUpdates.GetLeaderboard(name, reply =>
        {
            if (reply == null)
            {
                menu?.HideConnectingStatus();
                var lang = LangaugesTextManager.Instance;
                InfoPopup.Instance?.Show(lang.GetTextById("leaderboard_title"), lang.GetTextById("leaderboard_load_failed_txt"));
                return;
            }
            int rows = onReply(reply);
            Say(emptyTxt, "leaderboard_empty_txt");
            emptyTxt?.SetActive(rows == 0);
            menu?.HideConnectingStatus();
        });
    }

    private static void Say(GameObject? line, string textId)
    {
        if (line?.GetComponent<Text>() is not { } text)
            return;
        TextPic.Assign(text, LangaugesTextManager.Instance.GetTextById(textId));
        line.SetActive(true);
    }

    /// <summary>The rows of a reply's "rankings", each an object; a reply without them has none.</summary>
    public static IEnumerable<JsonObject> Rankings(JsonObject reply) =>
        reply["rankings"] is JsonArray rows ? rows.OfType<JsonObject>() : [];

    /// <summary>Makes a row from a reply row; a row that lacks a required value is skipped and logged.</summary>
    public static bool TryRow(JsonObject data, Action<JsonObject> make)
    {
        try
        {
            make(data);
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or OverflowException)
        {
            System.Diagnostics.Debug.WriteLine($"Leaderboard row skipped: {e.Message}");
            return false;
        }
    }

    public static void Set(GameObject row, string child, string value)
    {
        if (row.Find(child)?.GetComponent<Text>() is { } t)
            TextPic.Assign(t, value);
    }

    public static void SetUntrusted(GameObject row, string child, string value)
    {
        if (row.Find(child)?.GetComponent<TextPic>() is { } pic)
            pic.SetUntrusted(value);
    }

    public static void Colour(GameObject row, params string[] children)
    {
        foreach (var child in children)
        {
            if (row.Find(child)?.GetComponent<Text>() is { } t)
                t.color = Utility.POSITIVE_COLOR;
        }
    }

    /// <summary>Shows the child "rank{rank}_badge" when the row has one.</summary>
    public static void ShowBadge(GameObject row, int rank) => row.Find($"rank{rank}_badge")?.SetActive(true);

    public static int Int(JsonObject data, string key) => JsonRead.RequiredInt(data, key);

    public static string Text(JsonObject data, string key) => JsonRead.OptionalString(data, key) ?? "";
}
