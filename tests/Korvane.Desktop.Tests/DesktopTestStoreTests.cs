/*
 * Follows one purchase in the desktop test store from buying through a restart to its
 * confirmation, and checks its receipt with the server's verifier. Three store instances share one
 * pending file and the same key, each with its own listener, so what a later listener receives can
 * only come from that file. Store callbacks wait in a queue until the test runs them, which keeps
 * the order of events fixed.
 */
using System.Text.Json.Nodes;
using Korvane.Desktop;
using Korvane.Game.Platform;
using Korvane.Server.Purchases;

namespace Korvane.Desktop.Tests;

public class DesktopTestStoreTests
{
    /// <summary>Answers every delivery as pending and keeps what arrived.</summary>
    private sealed class PendingListener : IStoreListener
    {
        public readonly List<StoreProduct> Delivered = [];
        public IStoreController? Controller;

        /// <summary>
        /// The controller is the only way to look up products later, so a purchase can start only
        /// after this callback has run.
        /// </summary>
        public void OnInitialized(IStoreController controller, IStoreExtensions extensions) => Controller = controller;
        public void OnInitializeFailed(string reason) { }
        public PurchaseProcessingResult ProcessPurchase(StoreProduct purchase)
        {
            Delivered.Add(purchase);
            // Pending leaves the purchase unconfirmed, which is what makes the store deliver it
            // again to the next instance.
            return PurchaseProcessingResult.Pending;
        }
        public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason) { }
    }

    /// <summary>
    /// Unwraps two layers: the receipt is JSON whose "Payload" is a string holding JSON again, with
    /// "json" and "signature" inside. The inner "json" stays text, because the signature is checked
    /// against it as it stands.
    /// </summary>
    private static (string Data, string Signature) Payload(StoreProduct p)
    {
        var payload = JsonNode.Parse(JsonNode.Parse(p.receipt!)!["Payload"]!.GetValue<string>())!;
        return (payload["json"]!.GetValue<string>(), payload["signature"]!.GetValue<string>());
    }

    [Fact]
    public void An_unconfirmed_purchase_is_delivered_again_after_a_restart_and_the_server_accepts_it_once()
    {
        string folder = Path.Combine(Path.GetTempPath(), "store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var queue = new List<Action>();
            void Run()
            {
                // Runs actions in the order they were queued, including those queued by an action
                // while it runs, until none is left.
                while (queue.Count > 0)
                {
                    var a = queue[0];
                    queue.RemoveAt(0);
                    a();
                }
            }
            byte[] key = StoreReceiptKey.LoadOrCreate(folder);
            // The second call must find the key saved by the first; a new key would make receipts
            // signed earlier fail after a restart.
            Assert.Equal(key, StoreReceiptKey.LoadOrCreate(folder));
            // Reading a Unix file mode is not supported on Windows, so only other systems check
            // that the owner alone can read and write the key.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, "store-receipts.key")));
            string pendingFile = Path.Combine(folder, "store-pending.json");

            var first = new PendingListener();
            var store = new DesktopTestStore(key, queue.Add, pendingFile);
            store.Initialize(["gold_pack_small"], first);
            Run();
            store.InitiatePurchase(first.Controller!.GetProduct("gold_pack_small")!);
            Run();
            var bought = Assert.Single(first.Delivered);

            var second = new PendingListener();
            // A new instance on the same folder stands for a restarted program; nothing is bought
            // here, so the one delivery is the old purchase.
            var restarted = new DesktopTestStore(StoreReceiptKey.LoadOrCreate(folder), queue.Add, pendingFile);
            restarted.Initialize(["gold_pack_small"], second);
            Run();
            var again = Assert.Single(second.Delivered);
            Assert.Equal(bought.receipt, again.receipt);

            var (data, signature) = Payload(again);
            var receipts = new TestStoreReceipts(key);
            // Null means accepted. The same receipt offered next for another player, p2, is
            // refused as a duplicate, so it counts once across players.
            Assert.Null(receipts.Verify("p1", signature, data));
            Assert.Equal(TestStoreReceipts.Duplicate, receipts.Verify("p2", signature, data));

            // Confirming ends the redelivery: a third instance on the same pending file delivers
            // nothing.
            restarted.ConfirmPendingPurchase(again);
            var third = new PendingListener();
            new DesktopTestStore(key, queue.Add, pendingFile).Initialize(["gold_pack_small"], third);
            Run();
            Assert.Empty(third.Delivered);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
