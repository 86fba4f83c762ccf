using Korvane.Game.backend.config;

namespace Korvane.Game.campaign;

/// <summary>The rows of "missions" of the "missions" document.</summary>
public sealed class MissionSystemManager() : ConfigRows("missions")
{
    public static MissionSystemManager Instance => Single<MissionSystemManager>.Instance;
}
