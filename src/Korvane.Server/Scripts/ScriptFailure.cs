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

    /// <summary>Once the request's writes are undone, the server's values the game adopts; added to the error as
    /// "server".</summary>
    public Func<Storage.ServerStore, JsonObject>? AfterUndo { get; init; }

    /// <summary>The error with the server's values read from the store as it stands after the undo.</summary>
    public JsonObject ErrorAfterUndo(Storage.ServerStore store)
    {
        if (AfterUndo != null)
            Error["server"] = AfterUndo(store);
        return Error;
    }
}
