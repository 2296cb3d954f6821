namespace Server.Storage;

/// <summary>
/// One write waiting for the SQLite writer. It runs inside a shared transaction and is acknowledged only
/// when that transaction has committed.
/// </summary>
public abstract class SqliteWriteJob(CancellationToken ct)
{
    /// <summary>The caller's token: a job whose caller has gone is skipped if it has not run yet.</summary>
    public CancellationToken CancellationToken { get; } = ct;

    /// <summary>Runs the write; the writer holds a savepoint around it.</summary>
    public abstract Task RunAsync(SqlScope write);

    /// <summary>Hands the result to the caller, once the transaction has committed.</summary>
    public abstract void Succeed();

    /// <summary>Tells the caller the write did not happen.</summary>
    public abstract void Fail(Exception error);

    /// <summary>Tells the caller the write was skipped because it cancelled.</summary>
    public abstract void Cancel();
}
