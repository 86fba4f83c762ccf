using System.Text.Json;
using System.Text.Json.Nodes;

namespace Korvane.Game.campaign;

/// <summary>One step of the tutorial's table, read from one row; nothing changes after it is built.</summary>
public sealed class FTUEStepInfo
{
    /// <summary>"step": the step number, the key of the table.</summary>
    public int Step { get; }
    /// <summary>"active_screen": the object name of the screen shown during the step (empty when the row has none).</summary>
    public string ScreenName { get; }
    /// <summary>"active_panel_or_popup": a popup, or a panel of the screen, holding the control; null when the
    /// control lies directly in the screen.</summary>
    public string? PanelOrPopupName { get; }
    /// <summary>"interactive_object": the one control the player may touch.</summary>
    public string? ObjectName { get; }
    /// <summary>"parameter": a value the screen or popup of the step reads.</summary>
    public string? Parameter { get; }
    /// <summary>"text_id": the narrator's text.</summary>
    public string? TextId { get; }
    /// <summary>"short_code": the step's label in the "ftue" analytics event.</summary>
    public string? ShortCode { get; }

    public FTUEStepInfo(int step, string screenName, string? panelOrPopupName, string? objectName, string? parameter = null,
        string? textId = null, string? shortCode = null)
    {
        Step = step;
        ScreenName = screenName;
        PanelOrPopupName = panelOrPopupName;
        ObjectName = objectName;
        Parameter = parameter;
        TextId = textId;
        ShortCode = shortCode;
    }

    /// <summary>A row of "ftue_steps"; a row without a whole "step" number is refused with the row's place in the list.</summary>
    public static FTUEStepInfo FromRow(JsonNode? node, int index)
    {
        if (node is not JsonObject row)
            throw new InvalidDataException($"ftue_steps[{index}] is not an object");
        if (row["step"] is not JsonValue stepValue || stepValue.GetValueKind() != JsonValueKind.Number || !stepValue.TryGetValue(out int step))
            throw new InvalidDataException($"ftue_steps[{index}] has no whole number \"step\"");
        return new FTUEStepInfo(step, Text(row, "active_screen", index) ?? "", Text(row, "active_panel_or_popup", index), Text(row, "interactive_object", index),
            Text(row, "parameter", index), Text(row, "text_id", index), Text(row, "short_code", index));
    }

    // An absent key (or a JSON null) reads as null; any other kind than text is a fault of the table.
    private static string? Text(JsonObject row, string key, int index) => row[key] switch
    {
        null => null,
        JsonValue v when v.TryGetValue(out string? text) => text,
        _ => throw new InvalidDataException($"ftue_steps[{index}] \"{key}\" is not a text"),
    };
}
