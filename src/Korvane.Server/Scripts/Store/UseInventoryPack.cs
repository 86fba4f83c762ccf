using Korvane.Rules.Store;
using Korvane.Server.Economy;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Store;

/// <summary>Takes one owned pack that the player used; a cash, gold, supply, ammo, XP or skill-point pack's content is
/// credited here, once per pack taken. Shield and booster packs are taken by their own requests, which start what they give.</summary>
public sealed class UseInventoryPack : ServerScript
{
    public const string NotOwned = "PACK_NOT_OWNED", OwnRequest = "PACK_TAKEN_BY_ITS_OWN_REQUEST", UnknownPack = "UNKNOWN_PACK";

    public UseInventoryPack() : base(ShortCodes.UseInventoryPack, ScriptAttribute.Text("packId")) { }

    public override void Run(ScriptContext context)
    {
        var pack = StoreContent.For(context.Server.ContentFolder).Pack(context.Text("packId")) ?? throw ScriptContext.Refuse(UnknownPack);
        if (pack.ItemType == eInventoryItemType.Shield || BoosterRules.OfPack(pack.ItemType) != null)
            throw ScriptContext.Refuse(OwnRequest);
        OwnedPacks.Add(context, pack.PackId, -1);
        // The game reports the same credit ("UpdateGold"/"UpdateCash"), which then adds nothing more.
        if (pack.ItemType is eInventoryItemType.Gold or eInventoryItemType.Cash)
            Balances.Credit(context, pack.ItemType == eInventoryItemType.Gold ? Resource.Gold : Resource.Cash, pack.ContentQuantity, pack.PackId, clientReports: true);
        // Supply and ammo up to their maximum, XP (with its level up) and skill points: the server's own, the game mirrors them.
        if (pack.ItemType switch
            {
                eInventoryItemType.Supplies => Resource.Supply,
                eInventoryItemType.Ammo => Resource.Ammo,
                eInventoryItemType.XP => Resource.XP,
                eInventoryItemType.SkillPoints => Resource.SkillPoints,
                _ => (Resource?)null,
            } is { } balance)
            Balances.Credit(context, balance, pack.ContentQuantity, pack.PackId, clientReports: false);
    }
}
