using System.Data.Common;

namespace Delve.Server;

/// <summary>
/// What differs between the database engines the store runs on: connections, schema, the few
/// SQL words they spell differently, and how writers take turns.
/// </summary>
internal abstract class StoreEngine : IDisposable
{
    /// <summary>"GREATEST" or "MAX": the larger of two values.</summary>
    public abstract string Greatest { get; }

    /// <summary>The clause that locks the rows a SELECT reads until the transaction ends; empty where writers take turns anyway.</summary>
    public abstract string ForUpdate { get; }

    /// <summary>The column that orders backups stored in the same second.</summary>
    public abstract string BackupOrder { get; }

    /// <summary>Connections that may be open at once; a request past them waits for one to come back.</summary>
    public abstract int MaxConnections { get; }

    /// <summary>A new open connection.</summary>
    public abstract DbConnection Connect();

    /// <summary>Makes or upgrades the schema, then reads the hashing secret and the world's creation time.</summary>
    public abstract (byte[] Secret, long CreateTime) Prepare(StoreSession db, long now);

    /// <summary>Held while one write runs; an engine whose rows lock themselves holds nothing.</summary>
    public abstract IDisposable EnterWrite();

    /// <summary>True when a failed transaction may be run again as it is (a deadlock or serialisation failure).</summary>
    public abstract bool IsTransient(Exception error);

    public virtual void Dispose()
    {
    }
}
