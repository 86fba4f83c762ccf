using BenchmarkDotNet.Running;
using Korvane.Bench;

// "feel" times frames one by one against an empty frame; "durable" times durable updates against a raw commit;
// "restart" times the outbox's opening with rows waiting; "world" times the opponent search and a leaderboard in worlds of growing size;
// "served" times a served battle's phase report against a battle of one unit a side; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "feel")
    FeelBench.Run();
else if (args.Length > 0 && args[0] == "restart")
    OutboxRestartRun.Run();
else if (args.Length > 0 && args[0] == "world")
    WorldBench.Run(args);
else if (args.Length > 0 && args[0] == "durable")
    return DurableLatencyRun.Run(args);
else if (args.Length > 0 && args[0] == "served")
    return ServedBattleRun.Run(args);
else
    BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
