using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Korvane.Wire;

/// <summary>
/// One typed attribute of a custom event. The type travels with the value so that the server can refuse a value
/// whose type differs from what its script declares instead of guessing from the JSON shape.
/// </summary>
public sealed class EventAttribute
{
    [JsonPropertyName("type")]
    public AttributeType Type { get; init; }

    [JsonPropertyName("value")]
    public JsonNode? Value { get; init; }

    public static EventAttribute Text(string value) => new() { Type = AttributeType.Text, Value = JsonValue.Create(value) };

    public static EventAttribute Int32(int value) => new() { Type = AttributeType.Int32, Value = JsonValue.Create(value) };

    public static EventAttribute Int64(long value) => new() { Type = AttributeType.Int64, Value = JsonValue.Create(value) };

    /// <summary>A JSON object attribute; the object is copied so later changes by the caller do not reach the request.</summary>
    public static EventAttribute Json(JsonObject value) => new() { Type = AttributeType.Json, Value = value.DeepClone() };

    /// <summary>A JSON object attribute from JSON text the caller composed; the text must hold an object.</summary>
    public static EventAttribute Json(string jsonText)
    {
        if (JsonNode.Parse(jsonText) is not JsonObject obj)
            throw new ArgumentException("The text is not a JSON object.", nameof(jsonText));
        return new EventAttribute { Type = AttributeType.Json, Value = obj };
    }

    public static EventAttribute TextList(IEnumerable<string> values) =>
        new() { Type = AttributeType.TextList, Value = new JsonArray(values.Select(v => (JsonNode?)JsonValue.Create(v)).ToArray()) };

    /// <summary>Whether the value really has the shape its declared type promises.</summary>
    public bool IsWellFormed() => Type switch
    {
        AttributeType.Text => TryGetText(out _),
        AttributeType.Int32 => TryGetInt32(out _),
        AttributeType.Int64 => TryGetInt64(out _),
        AttributeType.Json => Value is JsonObject,
        AttributeType.TextList => TryGetTextList(out _),
        _ => false,
    };

    public bool TryGetText(out string text)
    {
        text = "";
        if (Type != AttributeType.Text || Value is not JsonValue v || v.GetValueKind() != JsonValueKind.String)
            return false;
        text = v.GetValue<string>();
        return true;
    }

    public bool TryGetInt32(out int number)
    {
        number = 0;
        return Type == AttributeType.Int32 && TryGetNumberText(out var raw)
            && int.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number);
    }

    public bool TryGetInt64(out long number)
    {
        number = 0;
        return Type == AttributeType.Int64 && TryGetNumberText(out var raw)
            && long.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number);
    }

    public bool TryGetTextList(out IReadOnlyList<string> list)
    {
        list = [];
        if (Type != AttributeType.TextList || Value is not JsonArray array)
            return false;
        var result = new List<string>(array.Count);
        foreach (var item in array)
        {
            if (item is not JsonValue v || v.GetValueKind() != JsonValueKind.String)
                return false;
            result.Add(v.GetValue<string>());
        }
        list = result;
        return true;
    }

    // Read the number's own text: a value off the wire and one built in memory then behave alike, and a fraction
    // or an out-of-range number fails to parse instead of being rounded.
    private bool TryGetNumberText(out string raw)
    {
        raw = "";
        if (Value is not JsonValue v || v.GetValueKind() != JsonValueKind.Number)
            return false;
        raw = v.ToJsonString();
        return true;
    }
}
