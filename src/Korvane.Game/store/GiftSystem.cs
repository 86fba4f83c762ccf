using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.backend.storage;

namespace Korvane.Game.store;

/// <summary>The free gift's drop tables and last collection time; collecting comes with the gifts feature.</summary>
public sealed class GiftSystem
{
    private readonly List<JsonObject> m_dropTables = [];

    public static GiftSystem Instance => Single<GiftSystem>.Instance;

    public IReadOnlyList<JsonObject> DropTables => m_dropTables;
    public long LastGiftCollectTicks { get; private set; }

    /// <summary>The drop tables are filled only while empty, so a second load in the process keeps them.</summary>
    public void LoadData(JsonObject data)
    {
        LastGiftCollectTicks = long.Parse(ServerPlayerPref.GetString("LastGiftCollectTicks", "0")!, System.Globalization.CultureInfo.InvariantCulture);
        if (m_dropTables.Count == 0)
            m_dropTables.AddRange(JsonRead.Rows(JsonRead.RequiredArray(data, "gift_provability"), "gift_provability"));
    }
}
