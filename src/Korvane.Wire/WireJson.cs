/*
 * Turns request, reply and push envelopes, and bare request bodies, into JSON text and back. All
 * methods go through one frozen options object built when the class is first used, so both ends of
 * a connection write and read the same form. Reading either yields an object or throws; it does
 * not return null.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Korvane.Wire.Requests;

namespace Korvane.Wire;

/// <summary>The one JSON form of every envelope, shared by client, connection and server.</summary>
public static class WireJson
{
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    public static string Serialize(RequestEnvelope envelope) => JsonSerializer.Serialize(envelope, Options);

    public static string Serialize(ReplyEnvelope envelope) => JsonSerializer.Serialize(envelope, Options);

    public static string Serialize(PushEnvelope envelope) => JsonSerializer.Serialize(envelope, Options);

    /// <summary>
    /// The static type must stay BackendRequest: the serializer writes the "kind" field only when
    /// called with the polymorphic base, and without it the text could not be read back to its
    /// concrete type.
    /// </summary>
    public static string Serialize(BackendRequest request) => JsonSerializer.Serialize(request, Options);

    /// <summary>Throws <see cref="JsonException"/> on text that is not a request envelope.</summary>
    public static RequestEnvelope DeserializeRequestEnvelope(string json) =>
        JsonSerializer.Deserialize<RequestEnvelope>(json, Options) ?? throw new JsonException("Empty request.");

    /// <summary>
    /// The JSON text null is valid and deserializes to a null reference; the throw turns it into
    /// the same JsonException as malformed text.
    /// </summary>
    public static ReplyEnvelope DeserializeReply(string json) =>
        JsonSerializer.Deserialize<ReplyEnvelope>(json, Options) ?? throw new JsonException("Empty reply.");

    public static PushEnvelope DeserializePush(string json) =>
        JsonSerializer.Deserialize<PushEnvelope>(json, Options) ?? throw new JsonException("Empty push.");

    public static BackendRequest DeserializeRequest(string json) =>
        JsonSerializer.Deserialize<BackendRequest>(json, Options) ?? throw new JsonException("Empty request body.");

    /// <summary>The same from the text's UTF-8 bytes, as a store keeps them (no conversion to a string first).</summary>
    public static BackendRequest DeserializeRequest(ReadOnlySpan<byte> utf8Json) =>
        JsonSerializer.Deserialize<BackendRequest>(utf8Json, Options) ?? throw new JsonException("Empty request body.");

    private static JsonSerializerOptions CreateOptions()
    {
        // The web defaults give camel-case property names and case-insensitive reading. Null
        // members are left out, while false and 0 are still written.
        var options = new JsonSerializerOptions(JsonSerializerDefaults.Web)
        {
            DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
            RespectRequiredConstructorParameters = true,
        };
        // Enum values travel as camel-case names, and a number in their place is refused.
        options.Converters.Add(new JsonStringEnumConverter(JsonNamingPolicy.CamelCase, allowIntegerValues: false));
        // Must come after the converter is added, since changing read-only options throws. The
        // argument fills in the default reflection-based type resolver, which is not set above.
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
