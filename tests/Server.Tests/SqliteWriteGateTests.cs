/*
 * Checks that the writes of both SQLite stores wait for one shared gate. The test takes the gate
 * itself, starts a write, sees that it does not finish, then releases the gate and lets the write
 * complete. Both stores must be given the same gate object and the same file path.
 */
using OxBasic.Wire.AppEvents;
using Server.AppEvents;
using Server.Storage;
using Server.Tests.Support;

namespace Server.Tests;

/// <summary>The statistics and the app events share one SQLite file, so their writers must share one queue.</summary>
public sealed class SqliteWriteGateTests : IDisposable
{
    /// <summary>
    /// How long a write gets to finish wrongly while the gate is held; a shorter time could miss a
    /// write that ignores the gate.
    /// </summary>
    private static readonly TimeSpan s_settle = TimeSpan.FromMilliseconds(300);
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(20);

    private readonly TempFolder _folder = new();
    private readonly SqliteWriteGate _gate = new();

    private string DatabasePath => Path.Combine(_folder.Path, SqliteStudioStore.FileName);

    public static TheoryData<string> Writers() => new() { "app event", "result", "nickname", "country" };

    [Theory]
    [MemberData(nameof(Writers))]
    public async Task A_write_waits_while_another_writer_of_the_file_holds_the_gate_and_completes_once_it_is_free(string writer)
    {
        var studio = new SqliteStudioStore(DatabasePath, _gate);
        var events = new SqliteAppEventStore(DatabasePath, _gate);
        await studio.MigrateAsync(default);
        await events.MigrateAsync(default);

        // Taken only after both migrations, so that they cannot be blocked by it.
        var held = await _gate.EnterAsync(default);
        // The last arm stands for "country", so a new name in Writers needs its own arm or it
        // would test the country write again.
        var write = writer switch
        {
            "app event" => events.StoreAsync([Event()], default),
            "result" => studio.SubmitAsync(1, 1, "device-a", 10f, null, 1, default),
            "nickname" => studio.SetNickNameAsync(1, "device-a", "Ann", default),
            _ => studio.SetCountryAsync(1, "device-a", 7, default),
        };
        await Task.WhenAny(write, Task.Delay(s_settle));
        // Read before the release, because afterwards the write may finish at any moment.
        var finishedWhileHeld = write.IsCompleted;
        held.Dispose();
        // Turns a write that never gets the gate into a TimeoutException instead of a hanging
        // test.
        await write.WaitAsync(s_limit);

        Assert.False(finishedWhileHeld, $"the {writer} write did not wait for the gate");
        Assert.True(write.IsCompletedSuccessfully);
    }

    private static ReceivedEvent Event() =>
        new(new AppEventItem { id = Guid.NewGuid().ToString("N"), kind = AppEventKinds.Event, name = "Shop", time = 1, session = "s", device = "d" }, "masked", null, 1);

    public void Dispose() => _folder.Dispose();
}
