/*
 * Checks the receipt verifier of the test store: a receipt is an order's JSON with an HMAC
 * signature, and Verify returns null to accept it or an error code to refuse it. Sign builds the
 * signatures the tests need, and an order file carries the owners of orders from one verifier to
 * the next.
 */
using System.Security.Cryptography;
using System.Text;
using Korvane.Server.Purchases;

namespace Korvane.Server.Tests;

public sealed class TestStoreReceiptsTests
{
    /// <summary>
    /// Signer and verifier must share this key; it is random for each run.
    /// </summary>
    private static readonly byte[] s_key = RandomNumberGenerator.GetBytes(32);

    /// <summary>
    /// The signature covers the exact UTF-8 bytes, so changing one character of the data makes it
    /// invalid.
    /// </summary>
    private static string Sign(string data, byte[]? key = null) =>
        Convert.ToBase64String(HMACSHA256.HashData(key ?? s_key, Encoding.UTF8.GetBytes(data)));

    private const string Order = """{"orderId":"order-1","productId":"gold_pack_small"}""";

    /// <summary>
    /// The last two rows are signed correctly, so they pass the signature check and fail on their
    /// content.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { Sign(Order, RandomNumberGenerator.GetBytes(32)), Order, TestStoreReceipts.InvalidSignature },
        { Sign(Order), Order.Replace("gold_pack_small", "gold_pack_large"), TestStoreReceipts.InvalidSignature },
        { "not base64!", Order, TestStoreReceipts.InvalidSignature },
        { "", Order, TestStoreReceipts.InvalidSignature },
        { Sign("""{"productId":"gold_pack_small"}"""), """{"productId":"gold_pack_small"}""", TestStoreReceipts.Malformed },
        { Sign("not json"), "not json", TestStoreReceipts.Malformed },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_receipt_not_signed_under_the_key_or_without_an_order_is_refused(string signature, string data, string error) =>
        Assert.Equal(error, new TestStoreReceipts(s_key).Verify("p1", signature, data));

    [Fact]
    public void Each_order_belongs_to_the_first_player_also_after_a_restart()
    {
        using var folder = new TestFolder();
        string file = Path.Combine(folder.Path, "orders.txt");
        var receipts = new TestStoreReceipts(s_key, file);
        Assert.Null(receipts.Verify("p1", Sign(Order), Order));
        // The same player's replay (a lost reply) is accepted again; another player's is refused.
        Assert.Null(receipts.Verify("p1", Sign(Order), Order));
        Assert.Equal(TestStoreReceipts.Duplicate, receipts.Verify("p2", Sign(Order), Order));
        // A new verifier knows the earlier owner only through the file.
        var restarted = new TestStoreReceipts(s_key, file);
        Assert.Null(restarted.Verify("p1", Sign(Order), Order));
        Assert.Equal(TestStoreReceipts.Duplicate, restarted.Verify("p2", Sign(Order), Order));
        // A different order is accepted from p2, so the refusals above concern the order and not
        // the player.
        string other = Order.Replace("order-1", "order-2");
        Assert.Null(restarted.Verify("p2", Sign(other), other));
    }
}
