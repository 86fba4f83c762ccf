using System.Text.Json.Nodes;

namespace Korvane.Wire;

/// <summary>A message a server script pushes to a connected player; game code dispatches it by the data's "type".</summary>
public sealed class ScriptMessage
{
    public string MessageId { get; init; } = "";

    public JsonObject Data { get; init; } = [];
}
