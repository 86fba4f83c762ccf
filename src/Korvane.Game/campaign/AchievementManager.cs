using Korvane.Game.backend.config;

namespace Korvane.Game.campaign;

/// <summary>The rows of "achievements_config" of the "achievements" document.</summary>
public sealed class AchievementManager() : ConfigRows("achievements_config")
{
    public static AchievementManager Instance => Single<AchievementManager>.Instance;
}
