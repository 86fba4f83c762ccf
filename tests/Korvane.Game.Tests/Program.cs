using Korvane.Game.Tests.Platform;

namespace Korvane.Game.Tests;

/// <summary>The test assembly doubles as the helper process that the kill test starts and kills.</summary>
public static class Program
{
    public static int Main(string[] args) =>
        args is ["burst", var folder] ? BurstProcess.Run(folder) : 2;
}
