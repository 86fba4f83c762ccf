using Korvane.Engine.Scene;

namespace Korvane.Game.campaign;

/// <summary>The tutorial's driver: moves through the steps and can be paused while a dialog is up.</summary>
public sealed class FTUEManager : Component
{
    public bool IsPaused { get; private set; }

    /// <summary>Moves to the next step in memory; callers save it with <see cref="FTUEConfigManager.SaveFTUEPrimaryStep"/>.</summary>
    public void NextFTUEStep() => FTUEConfigManager.Instance.CurrentStep++;

    /// <summary>Advances the running tutorial by val steps in memory.</summary>
    public void SkipFTUEStep(int val) => FTUEConfigManager.Instance.CurrentStep += val;

    /// <summary>The side introduction with this id: the id is recorded in "FTUETriggeredSteps" (the first time
    /// only); running the introduction's steps once the main tutorial is finished comes with the tutorial feature.</summary>
    public void TriggerFTUE(int id) => FTUEConfigManager.Instance.AddTriggeredStep(id);

    /// <summary>Starts the current step; locking the bars and the step watcher come with the tutorial feature.</summary>
    public void StartFTUEStep() => IsPaused = false;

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
