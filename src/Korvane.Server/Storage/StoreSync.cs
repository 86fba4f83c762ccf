namespace Korvane.Server.Storage;

/// <summary>
/// Puts the store's commits on the disk on threads of their own. The store commits at synchronous=NORMAL (in WAL mode
/// a commit is then in the file, safe from a crash of the process, but may be lost to a power cut); a syncing thread
/// syncs the WAL after the commits and then raises <see cref="Synced"/> with the highest commit its sync covered: a
/// sync covers every commit written before it began. A commit written while a sync is under way does not wait for
/// that sync to end: another thread (up to <see cref="Lanes"/> at once) begins a sync of its own for it at once, so a
/// sync the disk holds up holds only the commits written before it (a later sync that the disk answers sooner covers
/// those too: the reported number is the highest any finished sync covered, and it only rises). The WAL is copied
/// into the main file by a checkpoint of a connection of its own, on another thread, never inside a commit (a
/// checkpoint syncs both files: one held by a slow disk inside a commit held every request behind it).
/// </summary>
internal sealed class StoreSync : IDisposable
{
    /// <summary>The most syncs under way at once.</summary>
    public const int Lanes = 4;

    private readonly string? m_walPath;
    private readonly object m_gate = new();
    private readonly Thread[] m_lanes = [];
    private long m_committed;
    // The highest commit a sync under way or finished covers, and the highest a finished one covers.
    private long m_syncing;
    private long m_synced;
    private bool m_stopping;
    private readonly string? m_databasePath;
    private readonly Thread? m_checkpointer;
    private long m_checkpointed;
    private readonly ManualResetEventSlim m_stop = new(false);

    /// <param name="databasePath">The store's file; null for a store in memory, whose commits count as synced at once.</param>
    public StoreSync(string? databasePath)
    {
        if (databasePath == null)
            return;
        m_databasePath = Path.GetFullPath(databasePath);
        m_walPath = m_databasePath + "-wal";
        m_lanes = new Thread[Lanes];
        for (int i = 0; i < Lanes; i++)
        {
            m_lanes[i] = new Thread(Run) { IsBackground = true, Name = "Store disk sync " + (i + 1) };
            m_lanes[i].Start();
        }
        m_checkpointer = new Thread(Checkpoint) { IsBackground = true, Name = "Store checkpoint" };
        m_checkpointer.Start();
    }

    /// <summary>How often the WAL is copied into the main file while commits come.</summary>
    public static readonly TimeSpan CheckpointInterval = TimeSpan.FromSeconds(1);

    // A passive checkpoint lets commits go on meanwhile; the WAL starts again from its beginning once one has copied
    // everything in it.
    private void Checkpoint()
    {
        Microsoft.Data.Sqlite.SqliteConnection? connection = null;
        try
        {
            while (true)
            {
                if (m_stop.Wait(CheckpointInterval))
                    return;
                long committed;
                lock (m_gate)
                    committed = m_committed;
                if (committed == m_checkpointed)
                    continue;
                try
                {
                    if (connection == null)
                    {
                        connection = new Microsoft.Data.Sqlite.SqliteConnection(new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder
                        {
                            DataSource = m_databasePath, Pooling = false,
                        }.ToString());
                        connection.Open();
                    }
                    using var cmd = connection.CreateCommand();
                    cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
                    cmd.ExecuteNonQuery();
                    m_checkpointed = committed;
                }
                catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException)
                {
                    // The commits stay in the WAL meanwhile; tried again at the next interval.
                    Console.Error.WriteLine("[server] the store's checkpoint failed (" + e.Message + ")");
                }
            }
        }
        finally
        {
            connection?.Dispose();
        }
    }

    /// <summary>Raised on a syncing thread after a sync with the highest commit on the disk.</summary>
    public event Action<long>? Synced;

    /// <summary>Runs on a syncing thread just before each sync (tests hold it there as a slow disk would).</summary>
    public Action? BeforeSync { get; set; }

    /// <summary>The highest commit on the disk.</summary>
    public long SyncedThrough => Volatile.Read(ref m_synced);

    /// <summary>How many syncs have ended.</summary>
    public long Syncs { get; private set; }

    /// <summary>A commit is in the file: a sync that begins from now on covers it.</summary>
    public void Committed(long commit)
    {
        lock (m_gate)
        {
            if (commit <= m_committed)
                return;
            m_committed = commit;
            if (m_lanes.Length == 0)
                m_synced = m_syncing = commit;
            // One idle thread is enough: it takes every commit written by the time it wakes.
            Monitor.Pulse(m_gate);
        }
    }

    /// <summary>Waits until the disk holds this commit (at once for one already there).</summary>
    public void WaitSynced(long commit)
    {
        if (SyncedThrough >= commit)
            return;
        lock (m_syncedSignal)
        {
            while (SyncedThrough < commit && !Volatile.Read(ref m_stopping))
                Monitor.Wait(m_syncedSignal);
        }
    }

    /// <summary>Puts this commit on the disk with a sync on the calling thread, unless the disk has it already: for a
    /// reply that must wait for the disk anyway, one sync of its own costs less than two waits for other threads.</summary>
    public void SyncHere(long commit)
    {
        if (SyncedThrough >= commit || m_lanes.Length == 0)
            return;
        lock (m_callerGate)
        {
            if (SyncedThrough >= commit)
                return;
            long target;
            lock (m_gate)
            {
                target = m_committed;
                // The syncing threads leave what this sync covers to it.
                m_syncing = Math.Max(m_syncing, target);
            }
            BeforeSync?.Invoke();
            if (!TrySync(ref m_callerWal))
            {
                lock (m_gate)
                {
                    // Left to the syncing threads, which ask the disk again.
                    if (target > m_synced)
                        m_syncing = Math.Min(m_syncing, m_synced);
                    Monitor.Pulse(m_gate);
                }
                WaitSynced(commit);
                return;
            }
            Ended(target);
        }
    }

    // One sync on a caller's thread at a time, through a handle of its own.
    private readonly object m_callerGate = new();
    private FileStream? m_callerWal;

    // A sync covering every commit up to the target ended: the disk's number rises, waiters and listeners hear of it.
    private void Ended(long target)
    {
        long synced;
        lock (m_gate)
        {
            Syncs++;
            if (target <= m_synced)
                return;
            synced = m_synced = target;
        }
        SignalSynced();
        try
        {
            Synced?.Invoke(synced);
        }
        catch (Exception e)
        {
            // A notice that failed leaves its clients waiting for the next; the syncs go on.
            Console.Error.WriteLine("[server] a disk-sync notice failed: " + e);
        }
    }

    // Those waiting for a commit to reach the disk wait on this, apart from the idle syncing threads.
    private readonly object m_syncedSignal = new();

    private void SignalSynced()
    {
        lock (m_syncedSignal)
            Monitor.PulseAll(m_syncedSignal);
    }

    private void Run()
    {
        // Each thread syncs through a handle of its own; SQLite alone writes the WAL.
        FileStream? wal = null;
        try
        {
            while (true)
            {
                long target;
                lock (m_gate)
                {
                    while (m_committed <= m_syncing && !m_stopping)
                        Monitor.Wait(m_gate);
                    if (m_committed <= m_syncing)
                        return;
                    target = m_syncing = m_committed;
                }
                BeforeSync?.Invoke();
                if (!TrySync(ref wal))
                {
                    lock (m_gate)
                    {
                        // A disk that refuses the sync is asked again a moment later; the commits wait for it.
                        if (target > m_synced)
                            m_syncing = Math.Min(m_syncing, m_synced);
                        if (m_stopping)
                            return;
                        Monitor.Wait(m_gate, RetryPause);
                    }
                    continue;
                }
                Ended(target);
            }
        }
        finally
        {
            wal?.Dispose();
        }
    }

    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(50);

    private bool TrySync(ref FileStream? wal)
    {
        try
        {
            if (wal == null && File.Exists(m_walPath))
                wal = new FileStream(m_walPath!, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            // Nothing is written through this stream: the flush syncs what SQLite wrote.
            wal?.Flush(flushToDisk: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("[server] the store could not be synced to the disk (" + e.Message + "); trying again");
            return false;
        }
    }

    /// <summary>Syncs what is committed and ends the thread.</summary>
    public void Dispose()
    {
        lock (m_gate)
        {
            m_stopping = true;
            Monitor.PulseAll(m_gate);
        }
        SignalSynced();
        m_stop.Set();
        foreach (var lane in m_lanes)
            lane.Join();
        m_checkpointer?.Join();
        lock (m_callerGate)
            m_callerWal?.Dispose();
        m_stop.Dispose();
    }
}
