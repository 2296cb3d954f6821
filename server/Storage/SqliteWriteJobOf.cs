namespace Server.Storage;

/// <summary>A write job with a result of type <typeparamref name="T"/>.</summary>
public sealed class SqliteWriteJobOf<T>(Func<SqlScope, CancellationToken, Task<T>> work, CancellationToken ct)
    : SqliteWriteJob(ct)
{
    private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private T _result = default!;

    /// <summary>Completes after the commit that holds this write, or with the reason it was not stored.</summary>
    public Task<T> Done => _done.Task;

    // Once a write has started, the caller's token no longer stops it: the transaction it shares with other
    // writes must not be interrupted halfway.
    public override async Task RunAsync(SqlScope write) =>
        _result = await work(write, CancellationToken.None);

    public override void Succeed() => _done.TrySetResult(_result);

    public override void Fail(Exception error) => _done.TrySetException(error);

    public override void Cancel() => _done.TrySetCanceled(CancellationToken);
}
