/*
 * Runs a script that acts and then refuses, and a cash update that would overflow, to check that a
 * refused request leaves the stored state as it was. Requests go through the same serialized path
 * as a client's, and the results are read straight from the store through Inspect. The first test
 * registers its own script and also watches the connection's pushes and the mail file; the second
 * uses the server's UpdateCash script.
 */
using System.Text.Json.Nodes;
using Korvane.Server.Scripts;
using Korvane.Wire;
using static Korvane.Server.Tests.Requests;

namespace Korvane.Server.Tests;

public sealed class RefusedRequestTests
{
    /// <summary>Writes, queues a push and a mail, then refuses: none of it may outlive the refusal.</summary>
    private sealed class WriteThenRefuse() : ServerScript("WriteThenRefuse")
    {
        public override void Run(ScriptContext context)
        {
            context.Store.TryAddCash(context.PlayerId, 100);
            context.Store.SetScriptData(context.PlayerId, new JsonObject { ["written"] = true });
            context.Push(context.PlayerId, new JsonObject { ["pushed"] = true });
            context.SendMail(new Korvane.Server.Mail.MailMessage("a@b.c", "subject", "body", "code"));
            throw ScriptContext.Refuse("REFUSED_ON_PURPOSE");
        }
    }

    [Fact]
    public void A_script_that_writes_and_then_refuses_leaves_no_trace_and_sends_nothing()
    {
        using var folder = new TestFolder();
        using var server = new BackendServer(new ServerOptions { DataFolder = folder.Path });
        server.Scripts.Register(new WriteThenRefuse());
        var pushes = new List<string>();
        var connection = server.Connect(pushes.Add);
        string player = Send(connection, new Korvane.Wire.Requests.DeviceSignInRequest { DeviceId = "d", DisplayName = "A" }).UserId!;
        // Sign-in may push messages of its own; clearing them leaves the final check to see only
        // what the refused script queued.
        pushes.Clear();

        // Both delivery modes must roll back. The id differs per pass (w-False, w-True), so the
        // second is a new request and not a repeat of the first.
        foreach (bool durable in new[] { false, true })
        {
            var reply = Send(connection, Event("WriteThenRefuse"), durable, id: "w-" + durable);
            Assert.Equal("REFUSED_ON_PURPOSE", ErrorCode(reply));
        }
        Assert.Equal(0, server.Inspect(s => s.GetAccount(player)!.Cash));
        Assert.False(server.Inspect(s => s.GetScriptData(player)).ContainsKey("written"));
        Assert.Equal(0, server.Inspect(s => s.CountProcessed(player)));
        Assert.Empty(pushes);
        // The mail file need not exist when nothing was sent; the && keeps ReadAllText from
        // running on a missing file.
        Assert.False(File.Exists(server.Mail.FilePath) && File.ReadAllText(server.Mail.FilePath).Contains("subject", StringComparison.Ordinal));
    }

    [Fact]
    public void A_balance_change_that_would_overflow_is_refused()
    {
        using var server = new BackendServer(new ServerOptions());
        var (c, player, _) = SignIn(server, "d");
        server.Inspect(s =>
        {
            // The bank's 10 covers the withdrawal of 5, so only the cash side can fail:
            // long.MaxValue - 1 + 5 is 4 past the limit.
            s.SetScriptData(player, new System.Text.Json.Nodes.JsonObject { ["BankBalance"] = "10" });
            return s.TryAddCash(player, long.MaxValue - 1);
        });
        // A withdrawal the bank covers, into a balance it would overflow.
        var reply = Send(c, Event("UpdateCash", ("playerID", EventAttribute.Text(player)), ("quantity", EventAttribute.Int64(5)),
            ("source", EventAttribute.Text("bankWithdraw"))), durable: true);
        Assert.Equal(Korvane.Server.Scripts.Currency.UpdateCash.Overflow, ErrorCode(reply));
        Assert.Equal(long.MaxValue - 1, server.Inspect(s => s.GetAccount(player)!.Cash));
    }
}
