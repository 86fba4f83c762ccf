/*
 * Exercises FTUEConfigManager without a game scene, on a HeadlessHost and saved values held in
 * ServerPlayerPref. Tests go through Signed, which replaces the saved values, sets the account and
 * runs Init on the shared Instance. Because that instance outlives a single Signed call, a second
 * call within a test acts as a reload or another account's sign-in. The step tests then give
 * LoadData a small table and compare the step in memory with the saved one.
 */
using System.Text.Json.Nodes;
using Korvane.Engine.Hosting;
using Korvane.Game.backend.storage;
using Korvane.Game.campaign;

namespace Korvane.Game.Tests.missions;

/// <summary>The tutorial's step table and saved state, on the player's saved values.</summary>
public class TutorialStateTests
{
    /// <summary>
    /// Values and user ID are put in place before Init, which takes its state from them. A null
    /// argument leaves its key out altogether, so the manager falls back to its defaults, such as
    /// step 1.
    /// </summary>
    private static FTUEConfigManager Signed(string player, string? triggered, int? step = null)
    {
        var values = new JsonObject();
        if (triggered != null)
            values[FTUEConfigManager.TriggeredStepsKey] = triggered;
        if (step != null)
            values[FTUEConfigManager.CurrentStepKey] = step;
        ServerPlayerPref.LoadLocal(values);
        Korvane.Game.accounts.AuthenticationSystem.UserID = player;
        var config = FTUEConfigManager.Instance;
        config.Init();
        return config;
    }

    private static string SavedTriggered => ServerPlayerPref.GetString(FTUEConfigManager.TriggeredStepsKey, "")!;

    [Fact]
    public void The_triggered_list_drops_repeats_and_blanks_keeps_ids_across_a_reload_and_starts_afresh_for_another_account()
    {
        using var host = new HeadlessHost();
        // The blank between the two commas and the second 201 are dropped and the space before 211
        // is trimmed, leaving 201 and 211.
        var config = Signed("p1", "201, 211,,201");
        Assert.Equal([201, 211], config.TriggeredSteps);
        Assert.Equal("201,211", SavedTriggered);
        Assert.Equal(1, config.CurrentStep);

        // A repeat is stored as given; the next load drops it.
        config.SaveTriggeredStep(211);
        Assert.Equal("201,211,211", SavedTriggered);

        // The same account loaded again (a language change) keeps what this process recorded.
        config.SaveTriggeredStep(221);
        // The saved text now holds only 201, so 211 and 221 can come only from memory, kept
        // because the user ID is unchanged.
        Signed("p1", "201");
        Assert.Equal([201, 211, 221], config.TriggeredSteps);

        // Another account's sign-in holds only that account's intros.
        Signed("p2", "301", step: 7);
        Assert.Equal([301], config.TriggeredSteps);
        Assert.Equal(7, config.CurrentStep);
    }

    [Fact]
    public void Saves_and_the_skip_write_the_step_to_resume_at_without_moving_the_step_in_memory()
    {
        using var host = new HeadlessHost();
        var config = Signed("p1", null);
        config.LoadData(JsonNode.Parse("""{ "ftue_steps": [ { "step": 1, "active_screen": "home_title" }, { "step": 2, "active_screen": "home_title" } ] }""")!.AsObject());
        Assert.False(config.IsFTUECompleted);
        Assert.Equal("home_title", config.FTUEStepObj!.ScreenName);
        Assert.Null(config.FTUEStepObj.PanelOrPopupName);

        config.SaveFTUENextPrimaryStep();
        Assert.Equal((1, 2), (config.CurrentStep, ServerPlayerPref.GetInt(FTUEConfigManager.CurrentStepKey, 0)));
        // The saved value is the step after the one skipped: 4 gives 5, while memory stays at 1.
        config.SaveFTUESkipPrimaryStep(4);
        Assert.Equal((1, 5), (config.CurrentStep, ServerPlayerPref.GetInt(FTUEConfigManager.CurrentStepKey, 0)));

        config.SkipFTUEStep();
        Assert.Equal((100, 100), (config.CurrentStep, ServerPlayerPref.GetInt(FTUEConfigManager.CurrentStepKey, 0)));
        Assert.True(config.IsFTUECompleted);

        // A document without the key leaves the table as it was.
        config.CurrentStep = 2;
        // Step 2 is a row of the table loaded above, so an unfinished tutorial here shows that its
        // rows survived.
        config.LoadData(new JsonObject());
        Assert.False(config.IsFTUECompleted);
    }

    /// <summary>
    /// Row numbers in the messages count from zero, so [1] is the second row. A step written as the
    /// text "2" is refused like a missing one.
    /// </summary>
    [Theory]
    [InlineData("""{ "ftue_steps": [ { "step": 1 }, { "active_screen": "home_title" } ] }""", "ftue_steps[1] has no whole number \"step\"")]
    [InlineData("""{ "ftue_steps": [ { "step": 1 }, { "step": "2" } ] }""", "ftue_steps[1] has no whole number \"step\"")]
    [InlineData("""{ "ftue_steps": [ { "step": 1 }, { "step": 2 }, { "step": 1 } ] }""", "ftue_steps[2] repeats step 1")]
    [InlineData("""{ "ftue_steps": [ { "step": 1, "text_id": 5 } ] }""", "ftue_steps[0] \"text_id\" is not a text")]
    public void A_faulty_table_is_a_load_error_naming_its_row_and_keeps_the_table_loaded_before(string document, string error)
    {
        using var host = new HeadlessHost();
        var config = Signed("p1", null);
        config.LoadData(JsonNode.Parse("""{ "ftue_steps": [ { "step": 1, "active_screen": "home_title" } ] }""")!.AsObject());
        var e = Assert.Throws<InvalidDataException>(() => config.LoadData(JsonNode.Parse(document)!.AsObject()));
        Assert.Equal(error, e.Message);
        // StepsList is looked up by step number. No faulty document gives its step 1 a screen, so
        // a partly applied one would lose "home_title" here.
        Assert.Equal("home_title", config.StepsList[1].ScreenName);
    }
}
