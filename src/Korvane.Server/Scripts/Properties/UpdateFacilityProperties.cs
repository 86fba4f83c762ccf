using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Properties;

/// <summary>Keeps the level a facility has now reached in the profile document; a level outside its table is
/// refused, and a rise is checked and paid as <see cref="Economy.FacilityUpgrades"/> says.</summary>
public sealed class UpdateFacilityProperties : ServerScript
{
    public UpdateFacilityProperties() : base(ShortCodes.UpdateFacilityProperties, ScriptAttribute.Text("propertyId"), ScriptAttribute.Int32("currentLevel")) { }

    public override void Run(ScriptContext context)
    {
        string id = context.Text("propertyId");
        int level = context.Int32("currentLevel");
        if (!Checks.IsText(id, BaseRows.MaxIdLength) || level < 0 || (context.Server.Content.Facilities.Count > 0 && (context.Server.Content.Facility(id) is not { } kind || level > kind.MaxLevel)))
            throw ScriptContext.Refuse(Korvane.Wire.WireErrors.InvalidAttribute);
        var profile = context.Store.GetProfile(context.PlayerId);
        if (context.Server.Content.Facility(id) is { } facility)
            Economy.FacilityUpgrades.Reach(context, facility, profile, level);
        BaseRows.Upsert(profile, "facilityPropeties", id, "currentLevel", JsonValue.Create(level));
        context.Store.SetProfile(context.PlayerId, profile);
    }
}
