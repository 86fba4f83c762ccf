using Korvane.Engine.Scene;

namespace Korvane.Game.campaign;

/// <summary>The tutorial's driver: moves through the steps and can be paused while a dialog is up.</summary>
public sealed class FTUEManager : Component
{
    public bool IsPaused { get; private set; }

    /// <summary>Moves to the next step in memory; callers save it with <see cref="FTUEConfigManager.SaveFTUEPrimaryStep"/>.</summary>
    public void NextFTUEStep() => FTUEConfigManager.Instance.CurrentStep++;

    public void PauseFTUE()
    {
        if (!IsPaused)
            IsPaused = true;
    }

    public void ResumeFTUE()
    {
        if (IsPaused)
            IsPaused = false;
    }
}
