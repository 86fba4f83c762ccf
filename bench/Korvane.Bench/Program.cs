using BenchmarkDotNet.Running;
using Korvane.Bench;

// "feel" times frames one by one against an empty frame; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "feel")
    FeelBench.Run();
else
    BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
