using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Engine.Scene;
using Korvane.Game.backend.storage;
using Korvane.Game.player;

namespace Korvane.Game.campaign;

/// <summary>
/// The tutorial's step table and its saved state: the step the tutorial stands at ("FTUECurrentPrimaryStep") and the
/// side introductions already started or recorded ("FTUETriggeredSteps"), both among the player's server-kept
/// values. The tutorial is finished when the current step is not in the table (so also while no table is loaded).
/// Saving and advancing are separate: each caller does both in the order it needs.
/// </summary>
public sealed class FTUEConfigManager
{
    public const string CurrentStepKey = "FTUECurrentPrimaryStep", TriggeredStepsKey = "FTUETriggeredSteps";
    /// <summary>The device preference holding when this device's player began the tutorial (UTC ticks).</summary>
    public const string StartTicksKey = "FTUEStartTicks";
    /// <summary>The step the skip sets: past the main tutorial and below the side introductions.</summary>
    public const int SkipStep = 100;

    private readonly Dictionary<int, FTUEStepInfo> m_stepsList = [];
    private readonly List<int> m_triggeredSteps = [];
    // Whose triggered list is held: another account's sign-in starts from that account's own list.
    private string? m_triggeredOwner;

    public static FTUEConfigManager Instance => Single<FTUEConfigManager>.Instance;

    /// <summary>The step in memory; setting it saves nothing.</summary>
    public int CurrentStep { get; set; }

    /// <summary>The side-introduction ids recorded, in the order recorded.</summary>
    public IReadOnlyList<int> TriggeredSteps => m_triggeredSteps;

    /// <summary>Every step of the loaded table by its number.</summary>
    public IReadOnlyDictionary<int, FTUEStepInfo> StepsList => m_stepsList;

    /// <summary>The row of the current step, or null when the current step is not in the table.</summary>
    public FTUEStepInfo? FTUEStepObj => m_stepsList.GetValueOrDefault(CurrentStep);

    public bool IsFTUECompleted => !m_stepsList.ContainsKey(CurrentStep);

    /// <summary>The current step's "parameter" text, or null.</summary>
    public string? CurrentStepParameter => FTUEStepObj?.Parameter;

    /// <summary>True when the tutorial runs and its current step's control is the object of that name inside the
    /// panel or popup of that name (or directly in its screen): only such a step moves on when the control is used.</summary>
    public bool CurrentStepAsks(string panelOrPopupName, string objectName) =>
        FTUEStepObj is { } row && string.Equals(row.ObjectName, objectName, StringComparison.Ordinal)
        && (string.IsNullOrEmpty(row.PanelOrPopupName) || string.Equals(row.PanelOrPopupName, panelOrPopupName, StringComparison.Ordinal));

    /// <summary>Reads the saved step (1 when absent) and merges the saved side-introduction ids into the list held
    /// (a reload of the same account keeps the ids recorded earlier in this process; another account's sign-in
    /// starts from its own), then writes the list back without repeats.</summary>
    public void Init()
    {
        CurrentStep = ServerPlayerPref.GetInt(CurrentStepKey, 1);
        // The signed-in account (the profile document may load after the configuration).
        string? player = accounts.AuthenticationSystem.UserID is { Length: > 0 } signedIn ? signedIn : MyProfile.Instance.PlayerId;
        if (player != m_triggeredOwner)
        {
            if (m_triggeredOwner != null)
                m_triggeredSteps.Clear();
            m_triggeredOwner = player;
        }
        // A repeat recorded since the last load goes too.
        var held = m_triggeredSteps.Distinct().ToList();
        m_triggeredSteps.Clear();
        m_triggeredSteps.AddRange(held);
        foreach (var piece in (ServerPlayerPref.GetString(TriggeredStepsKey, "") ?? "").Split(','))
        {
            string text = piece.Trim();
            if (text.Length == 0)
                continue;
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
            {
                Console.Error.WriteLine($"{TriggeredStepsKey}: \"{text}\" is not a step number; left out");
                continue;
            }
            if (!m_triggeredSteps.Contains(id))
                m_triggeredSteps.Add(id);
        }
        StoreTriggered();
    }

    /// <summary>Builds the table from the step document's "ftue_steps"; without that key the table stays as it
    /// was (empty at first). A row without a step number, or a step number given twice, is a load error naming it.</summary>
    public void LoadData(JsonObject data)
    {
        if (data["ftue_steps"] is not { } node)
            return;
        if (node is not JsonArray rows)
            throw new InvalidDataException("\"ftue_steps\" is not a list");
        var built = new Dictionary<int, FTUEStepInfo>();
        for (int i = 0; i < rows.Count; i++)
        {
            var step = FTUEStepInfo.FromRow(rows[i], i);
            if (!built.TryAdd(step.Step, step))
                throw new InvalidDataException($"ftue_steps[{i}] repeats step {step.Step}");
        }
        m_stepsList.Clear();
        foreach (var (number, step) in built)
            m_stepsList[number] = step;
    }

    /// <summary>Saves the current step as the one to resume at (after the step has advanced).</summary>
    public void SaveFTUEPrimaryStep() => ServerPlayerPref.SetInt(CurrentStepKey, CurrentStep);

    /// <summary>Saves the step after the current one, the current one unchanged (callers that save before advancing).</summary>
    public void SaveFTUENextPrimaryStep() => ServerPlayerPref.SetInt(CurrentStepKey, CurrentStep + 1);

    /// <summary>Saves the step that many steps after the current one, the current one unchanged.</summary>
    public void SaveFTUESkipPrimaryStep(int val) => ServerPlayerPref.SetInt(CurrentStepKey, CurrentStep + val);

    /// <summary>Moves the tutorial past its main part and saves it: the developer build's skip, and how tests and
    /// play scripts start past the tutorial.</summary>
    public void SkipFTUEStep()
    {
        CurrentStep = SkipStep;
        SaveFTUEPrimaryStep();
    }

    /// <summary>Records a side introduction (a repeat is stored too; the next <see cref="Init"/> drops it).</summary>
    public void SaveTriggeredStep(int triggerStep)
    {
        m_triggeredSteps.Add(triggerStep);
        StoreTriggered();
    }

    private void StoreTriggered() =>
        ServerPlayerPref.SetString(TriggeredStepsKey, string.Join(",", m_triggeredSteps.Select(id => id.ToString(CultureInfo.InvariantCulture))));

    /// <summary>Keeps when this device's player began the tutorial, as a device preference (UTC ticks).</summary>
    public static void SaveStartTicks(DateTime utcNow) =>
        EngineRuntime.Current?.Preferences.SetString(StartTicksKey, utcNow.Ticks.ToString(CultureInfo.InvariantCulture));
}
