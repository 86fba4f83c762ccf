/*
 * Holds the gold packs in one list that LoadData refills from the document's rows.
 */
using System.Text.Json.Nodes;
using Korvane.Game.backend.config;

namespace Korvane.Game.store;

/// <summary>The gold packs of "gold_shop_config" of the "shop" document, in configuration order.</summary>
public sealed class ShopManager
{
    private readonly List<GoldPackInfo> m_goldPacksList = [];

    public static ShopManager Instance => Single<ShopManager>.Instance;

    public IReadOnlyList<GoldPackInfo> GoldPacksList => m_goldPacksList;

    public void LoadData(JsonObject document)
    {
        // Emptied first so that a repeated load replaces the packs instead of appending
        // duplicates; GoldPacksList exposes this same list.
        m_goldPacksList.Clear();
        foreach (var row in JsonRead.Rows(JsonRead.RequiredArray(document, "gold_shop_config"), "gold_shop_config"))
            m_goldPacksList.Add(new GoldPackInfo(row));
    }
}
