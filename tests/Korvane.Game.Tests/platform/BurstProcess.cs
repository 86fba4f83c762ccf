using Korvane.Engine.Core;
using Korvane.Game.Platform;
using Korvane.Server;
using Korvane.Server.Embedded;
using Korvane.Wire;

namespace Korvane.Game.Tests.Platform;

/// <summary>
/// The game and its embedded server in a process of their own, writing durable cash updates as fast as it can and
/// printing the count of calls that returned, until it is killed. Run as "burst FOLDER".
/// </summary>
public static class BurstProcess
{
    public static string ServerFile(string folder) => Path.Combine(folder, "server.db");

    public static string ClientFolder(string folder) => Path.Combine(folder, "client");

    public static int Run(string folder)
    {
        var server = new BackendServer(new ServerOptions { DatabasePath = ServerFile(folder) });
        var queue = new MainThreadQueue();
        var client = new BackendClient(new EmbeddedConnection(server), queue, ClientFolder(folder));
        ReplyEnvelope? signIn = null;
        if (!client.Authenticated)
            client.DeviceAuthentication("Guest101010", r => signIn = r);
        while (client.UserId == null)
        {
            queue.Drain();
            Thread.Sleep(1);
        }
        BackendHarness.OpenBank(server, client.UserId);
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        var attributes = new Dictionary<string, EventAttribute>
        {
            ["playerID"] = EventAttribute.Text(client.UserId),
            ["quantity"] = EventAttribute.Int64(1),
            ["source"] = EventAttribute.Text(BackendHarness.CountedSource),
        };
        for (long i = 1; ; i++)
        {
            client.CustomEvent("UpdateCash", attributes, durable: true, null);
            Console.Out.WriteLine(i);
            Console.Out.Flush();
            queue.Drain();
        }
    }
}
