using System.Text.Json.Nodes;

namespace Korvane.Server.Scripts;

/// <summary>Thrown by a script to refuse its request: the request's writes are rolled back and the error object
/// becomes the reply.</summary>
public sealed class ScriptFailure : Exception
{
    public ScriptFailure(JsonObject error) : base(error.ToJsonString()) => Error = error;

    public ScriptFailure() : this([]) { }

    public ScriptFailure(string message) : this(new JsonObject { ["error"] = message }) { }

    public ScriptFailure(string message, Exception innerException) : base(message, innerException) => Error = new JsonObject { ["error"] = message };

    public JsonObject Error { get; }
}
