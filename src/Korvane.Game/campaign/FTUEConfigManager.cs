using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.backend.storage;

namespace Korvane.Game.campaign;

/// <summary>The tutorial's saved state and step table; the driver comes with the tutorial feature.</summary>
public sealed class FTUEConfigManager
{
    private readonly List<JsonObject> m_steps = [];

    public static FTUEConfigManager Instance => Single<FTUEConfigManager>.Instance;

    public int CurrentStep { get; set; }
    public IReadOnlyList<int> TriggeredSteps { get; private set; } = [];
    public IReadOnlyList<JsonObject> Steps => m_steps;

    /// <summary>The current step (default 1) and the side introductions already shown, repeats dropped.</summary>
    public void Init()
    {
        CurrentStep = ServerPlayerPref.GetInt("FTUECurrentPrimaryStep", 1);
        string list = ServerPlayerPref.GetString("FTUETriggeredSteps", "")!;
        TriggeredSteps = list.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).Distinct().ToList();
        ServerPlayerPref.SetString("FTUETriggeredSteps", string.Join(",", TriggeredSteps));
    }

    /// <summary>True when the current step is not in the step table (also when no table is loaded).</summary>
    public bool IsFTUECompleted
    {
        get
        {
            foreach (var step in m_steps)
            {
                if (step["step"] is { } n && n.GetValueKind() == System.Text.Json.JsonValueKind.Number && n.GetValue<int>() == CurrentStep)
                    return false;
            }
            return true;
        }
    }

    /// <summary>The row of the current step, or none when the tutorial is over.</summary>
    public JsonObject? CurrentStepRow
    {
        get
        {
            foreach (var step in m_steps)
            {
                if (step["step"] is { } n && n.GetValueKind() == System.Text.Json.JsonValueKind.Number && n.GetValue<int>() == CurrentStep)
                    return step;
            }
            return null;
        }
    }

    /// <summary>The current step's "parameter" text, or none.</summary>
    public string? CurrentStepParameter => CurrentStepRow?["parameter"] is JsonValue v && v.TryGetValue(out string? text) ? text : null;

    /// <summary>True when the tutorial runs and its current step's control is the object of that name inside the
    /// panel or popup of that name: only such a step moves on when the control is used.</summary>
    public bool CurrentStepAsks(string panelOrPopupName, string objectName)
    {
        if (CurrentStepRow is not { } row)
            return false;
        string? panel = row["active_panel_or_popup"] is JsonValue p && p.TryGetValue(out string? pt) ? pt : null;
        string? control = row["interactive_object"] is JsonValue o && o.TryGetValue(out string? ot) ? ot : null;
        return string.Equals(control, objectName, StringComparison.Ordinal)
            && (string.IsNullOrEmpty(panel) || string.Equals(panel, panelOrPopupName, StringComparison.Ordinal));
    }

    /// <summary>Saves the current step as the one to resume at.</summary>
    public void SaveFTUEPrimaryStep()
    {
        System.Diagnostics.Debug.WriteLine("SaveFTUEPrimaryStep " + CurrentStep);
        ServerPlayerPref.SetInt("FTUECurrentPrimaryStep", CurrentStep);
    }

    /// <summary>Saves the step that many steps after the current one as the one to resume at.</summary>
    public void SaveFTUESkipPrimaryStep(int val) => ServerPlayerPref.SetInt("FTUECurrentPrimaryStep", CurrentStep + val);

    /// <summary>Saves the step after the current one as the one to resume at.</summary>
    public void SaveFTUENextPrimaryStep() => ServerPlayerPref.SetInt("FTUECurrentPrimaryStep", CurrentStep + 1);

    /// <summary>Records a side introduction as shown; only the first showing of an id saves the list.</summary>
    public bool AddTriggeredStep(int id)
    {
        if (TriggeredSteps.Contains(id))
            return false;
        TriggeredSteps = [.. TriggeredSteps, id];
        ServerPlayerPref.SetString("FTUETriggeredSteps", string.Join(",", TriggeredSteps));
        return true;
    }

    /// <summary>Without "ftue_steps" the table stays empty, so the tutorial counts as finished.</summary>
    public void LoadData(JsonObject data)
    {
        m_steps.Clear();
        if (JsonRead.OptionalArray(data, "ftue_steps") is { } rows)
            m_steps.AddRange(JsonRead.Rows(rows, "ftue_steps"));
    }
}
