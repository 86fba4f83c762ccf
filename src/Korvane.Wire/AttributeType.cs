namespace Korvane.Wire;

/// <summary>The value types a custom event attribute may carry; the server checks each against its script's declaration.</summary>
public enum AttributeType
{
    Text,
    Int32,
    Int64,
    Json,
    TextList,
}
