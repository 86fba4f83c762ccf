using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Korvane.Server.Purchases;

/// <summary>
/// The receipt store for the desktop's test store: a receipt is valid when its signature is the HMAC-SHA256 of the
/// signed data under the deployment's receipt key, and each order is accepted once (a replayed receipt is refused).
/// Accepted orders are remembered in a file when one is given.
/// </summary>
public sealed class TestStoreReceipts : IReceiptVerifier
{
    public const string InvalidSignature = "INVALID_SIGNATURE";
    public const string Malformed = "MALFORMED_RECEIPT";
    public const string Duplicate = "DUPLICATE_RECEIPT";

    private readonly byte[] m_key;
    private readonly string? m_usedPath;
    private readonly HashSet<string> m_usedOrders = [];
    private readonly Lock m_lock = new();

    public TestStoreReceipts(byte[] receiptKey, string? usedOrdersPath = null)
    {
        if (receiptKey.Length < 32)
            throw new ArgumentException("the receipt key must be at least 32 bytes", nameof(receiptKey));
        m_key = receiptKey;
        m_usedPath = usedOrdersPath;
        if (m_usedPath != null && File.Exists(m_usedPath))
            m_usedOrders.UnionWith(File.ReadAllLines(m_usedPath).Where(l => l.Length > 0));
    }

    public string? Verify(string signature, string signedData)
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
        if (string.IsNullOrEmpty(orderId) || orderId.Length > 100 || orderId.Contains('\n'))
            return Malformed;
        lock (m_lock)
        {
            if (!m_usedOrders.Add(orderId))
                return Duplicate;
            if (m_usedPath != null)
                File.AppendAllText(m_usedPath, orderId + "\n");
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
