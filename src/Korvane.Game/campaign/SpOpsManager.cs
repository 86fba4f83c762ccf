using Korvane.Game.backend.config;

namespace Korvane.Game.campaign;

/// <summary>The rows of "sp_ops" of the "spops" document.</summary>
public sealed class SpOpsManager() : ConfigRows("sp_ops")
{
    public static SpOpsManager Instance => Single<SpOpsManager>.Instance;
}
