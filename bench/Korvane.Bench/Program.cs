using BenchmarkDotNet.Running;
using Korvane.Bench;

if (args.Length > 0 && args[0] == "durable")
    return DurableLatencyRun.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
