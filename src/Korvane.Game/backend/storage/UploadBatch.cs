using System.Diagnostics;
using System.Text.Json.Nodes;
using Korvane.Game.Platform;

namespace Korvane.Game.backend.storage;

/// <summary>
/// A pending upload batch: key to value as it will be uploaded, the number of sets since the last flush, and the
/// player it was made for. A batch is never handed over while another player is signed in: the values belong to
/// the account that was playing when they were set.
/// </summary>
public sealed class UploadBatch
{
    private JsonObject m_data = [];

    /// <summary>Sets queued since the last flush (a key set twice counts twice).</summary>
    public int Count { get; private set; }

    /// <summary>The signed-in player when the first value of this batch was queued (null: nobody was).</summary>
    public string? Owner { get; private set; }

    public JsonObject Snapshot() => (JsonObject)m_data.DeepClone();

    public void Put(string key, JsonNode? value)
    {
        if (Count == 0)
            Owner = GamePlatform.Backend?.UserId;
        m_data[key] = value;
        Count++;
    }

    /// <summary>Drops a pending value; the count stays.</summary>
    public void Remove(string key) => m_data.Remove(key);

    /// <summary>Takes the batch for upload and starts an empty one. False when there is nothing to send, or when
    /// another player than the owner is signed in (the batch is then dropped, not uploaded to the wrong account).</summary>
    public bool TryTake(string name, out JsonObject data)
    {
        data = m_data;
        int count = Count;
        string? owner = Owner;
        Debug.WriteLine(name + " " + count);
        if (count == 0)
            return false;
        m_data = [];
        Count = 0;
        Owner = null;
        string? current = GamePlatform.Backend?.UserId;
        if (owner != null && owner != current)
        {
            Debug.WriteLine($"{name}: batch of {owner} dropped, {current ?? "nobody"} is signed in");
            return false;
        }
        return true;
    }

    public void Clear()
    {
        m_data = [];
        Count = 0;
        Owner = null;
    }
}
