namespace Korvane.Server.Storage;

/// <summary>
/// The players of one board of one state in board order (value high to low, then id), kept in memory to answer a
/// player's rank without counting everyone ahead: sorted chunks of at most <see cref="ChunkSize"/> entries, so a rank
/// costs one step per chunk and a binary search, and a change moves at most a chunk's entries.
/// </summary>
internal sealed class BoardRanks
{
    private const int ChunkSize = 512;

    private readonly List<List<(long Value, string Id)>> m_chunks = [[]];

    // Board order: the higher value first, then the lower id (ordinal, as the store's index orders its text).
    private static int Compare((long Value, string Id) a, (long Value, string Id) b) =>
        a.Value != b.Value ? b.Value.CompareTo(a.Value) : string.CompareOrdinal(a.Id, b.Id);

    private static readonly Comparer<(long Value, string Id)> s_order = Comparer<(long, string)>.Create(Compare);

    /// <summary>Appends an entry that comes after every entry already held (for filling in board order).</summary>
    public void Append(long value, string id)
    {
        var last = m_chunks[^1];
        if (last.Count == ChunkSize)
            m_chunks.Add(last = new List<(long, string)>(ChunkSize));
        last.Add((value, id));
    }

    public void Add(long value, string id)
    {
        var entry = (value, id);
        int c = ChunkFor(entry);
        var chunk = m_chunks[c];
        int at = chunk.BinarySearch(entry, s_order);
        if (at >= 0)
            return;
        chunk.Insert(~at, entry);
        if (chunk.Count > ChunkSize)
        {
            var upper = chunk.GetRange(ChunkSize / 2, chunk.Count - ChunkSize / 2);
            chunk.RemoveRange(ChunkSize / 2, chunk.Count - ChunkSize / 2);
            m_chunks.Insert(c + 1, upper);
        }
    }

    public void Remove(long value, string id)
    {
        var entry = (value, id);
        int c = ChunkFor(entry);
        var chunk = m_chunks[c];
        int at = chunk.BinarySearch(entry, s_order);
        if (at < 0)
            return;
        chunk.RemoveAt(at);
        if (chunk.Count == 0 && m_chunks.Count > 1)
            m_chunks.RemoveAt(c);
    }

    /// <summary>How many entries come before this one in board order.</summary>
    public long Ahead(long value, string id)
    {
        var entry = (value, id);
        long ahead = 0;
        foreach (var chunk in m_chunks)
        {
            if (chunk.Count > 0 && Compare(chunk[^1], entry) < 0)
            {
                ahead += chunk.Count;
                continue;
            }
            int at = chunk.BinarySearch(entry, s_order);
            return ahead + (at >= 0 ? at : ~at);
        }
        return ahead;
    }

    // The first chunk whose last entry is not before the entry (the last chunk when every one is).
    private int ChunkFor((long Value, string Id) entry)
    {
        for (int c = 0; c < m_chunks.Count - 1; c++)
        {
            var chunk = m_chunks[c];
            if (chunk.Count > 0 && Compare(chunk[^1], entry) >= 0)
                return c;
        }
        return m_chunks.Count - 1;
    }
}
