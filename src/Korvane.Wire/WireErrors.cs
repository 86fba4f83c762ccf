namespace Korvane.Wire;

/// <summary>Error codes of the connection and the request checks, as they appear under "error" in an error object.</summary>
public static class WireErrors
{
    /// <summary>The key of the code in error objects made by the connection and the request checks.</summary>
    public const string Key = "error";

    /// <summary>The connection gave up: no reply came (outage, disconnect).</summary>
    public const string Timeout = "timeout";

    /// <summary>The request needs a signed-in player and the connection has none.</summary>
    public const string NotAuthorized = "NOTAUTHORIZED";

    public const string MalformedRequest = "MALFORMED_REQUEST";
    public const string UnknownShortCode = "UNKNOWN_SHORT_CODE";
    public const string InvalidAttribute = "INVALID_ATTRIBUTE";
    public const string NotOwnPlayer = "NOT_OWN_PLAYER";
    public const string NotFound = "NOT_FOUND";
    /// <summary>The server undid the request (a fault of its own, a busy or full store); it took no effect, and a
    /// durable one is sent again.</summary>
    public const string ServerError = "SERVER_ERROR";

    /// <summary>The "details" of a <see cref="ServerError"/> whose commit found the server's disk full.</summary>
    public const string DiskFullDetails = "DISK_FULL";
}
