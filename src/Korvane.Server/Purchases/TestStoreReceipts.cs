using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Korvane.Server.Purchases;

/// <summary>
/// The receipt store for the desktop's test store: a receipt is valid when its signature is the HMAC-SHA256 of the
/// signed data under the deployment's receipt key, and each order belongs to the first player it was accepted for: the
/// same player's replay is accepted again (a lost reply must not leave a paid purchase pending), another player's is
/// refused. Accepted orders are remembered in a file ("order player" lines) when one is given.
/// </summary>
public sealed class TestStoreReceipts : IReceiptVerifier
{
    public const string InvalidSignature = "INVALID_SIGNATURE";
    public const string Malformed = "MALFORMED_RECEIPT";
    public const string Duplicate = "DUPLICATE_RECEIPT";

    private readonly byte[] m_key;
    private readonly string? m_usedPath;
    private readonly Dictionary<string, string> m_usedOrders = new(StringComparer.Ordinal);
    private readonly Lock m_lock = new();

    public TestStoreReceipts(byte[] receiptKey, string? usedOrdersPath = null)
    {
        if (receiptKey.Length < 32)
            throw new ArgumentException("the receipt key must be at least 32 bytes", nameof(receiptKey));
        m_key = receiptKey;
        m_usedPath = usedOrdersPath;
        if (m_usedPath != null && File.Exists(m_usedPath))
        {
            foreach (string line in File.ReadAllLines(m_usedPath))
            {
                // A line without a player (an older file) keeps its order used by nobody who could replay it.
                string[] parts = line.Split(' ', 2);
                if (parts[0].Length > 0)
                    m_usedOrders.TryAdd(parts[0], parts.Length > 1 ? parts[1] : "");
            }
        }
    }

    public string? Verify(string playerId, string signature, string signedData)
    {
        byte[] given;
        try
        {
            given = Convert.FromBase64String(signature);
        }
        catch (FormatException)
        {
            return InvalidSignature;
        }
        byte[] expected = HMACSHA256.HashData(m_key, Encoding.UTF8.GetBytes(signedData));
        if (!CryptographicOperations.FixedTimeEquals(given, expected))
            return InvalidSignature;
        string? orderId = OrderId(signedData);
        if (string.IsNullOrEmpty(orderId) || orderId.Length > 100 || orderId.Any(char.IsWhiteSpace))
            return Malformed;
        lock (m_lock)
        {
            if (m_usedOrders.TryGetValue(orderId, out var owner))
                return owner == playerId ? null : Duplicate;
            m_usedOrders[orderId] = playerId;
            if (m_usedPath != null)
                Storage.PrivateFiles.AppendAllText(m_usedPath, orderId + " " + playerId + "\n");
        }
        return null;
    }

    private static string? OrderId(string signedData)
    {
        try
        {
            return JsonNode.Parse(signedData) is JsonObject o && o["orderId"] is JsonValue v && v.TryGetValue(out string? id) ? id : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
