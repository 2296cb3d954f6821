/*
 * Tests that a data folder has one owner at a time and that TryTake tells a folder already taken
 * from one it cannot use. A separate test races several SQLite stores on a new folder, where each
 * must end up able to save.
 */
using Engine.Settings;
using Engine.Testing;

namespace Engine.Tests.Settings;

/// <summary>One owner per data folder, and store creation that several starting processes can share.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _folder = new();

    [Fact]
    public void ASecondOwnerIsRefusedUntilTheFirstGivesTheFolderUp()
    {
        using (var first = DataFolderLock.TryTake(_folder.Path, out var firstHeld, out _))
        {
            Assert.NotNull(first);
            Assert.False(firstHeld);

            var second = DataFolderLock.TryTake(_folder.Path, out var held, out var error);

            Assert.Null(second);
            // The held flag marks a folder that someone else owns; the error text is shown only if
            // this check fails.
            Assert.True(held, error);
        }

        // Leaving the block above disposed the first owner, which is what frees the folder.
        using var third = DataFolderLock.TryTake(_folder.Path, out var thirdHeld, out _);
        Assert.NotNull(third);
        Assert.False(thirdHeld);
    }

    [Fact]
    public void AFolderThatDoesNotExistIsAnErrorNotAnOwner()
    {
        var missing = Path.Combine(_folder.Path, "missing");

        var taken = DataFolderLock.TryTake(missing, out var held, out var error);

        Assert.Null(taken);
        Assert.False(held);
        Assert.NotEmpty(error);
    }

    [Fact]
    public async Task StoresOpenedAtOnceOnAFreshFolderAllSave()
    {
        // Each round races several opens on an empty folder, as processes starting together do.
        const int Rounds = 15, Opens = 4;
        using var log = new LogRecorder();
        for (var round = 0; round < Rounds; round++)
        {
            // The folder is new in each round and not created here, so the racing stores have to
            // create it as well.
            var folder = Path.Combine(_folder.Path, $"round{round}");
            using var start = new Barrier(Opens);
            var stores = Enumerable.Range(0, Opens)
                .Select(i => Task.Run(() =>
                {
                    // The barrier lets all four tasks go together. If one fails to arrive within
                    // ten seconds, the others carry on and open anyway.
                    start.SignalAndWait(TimeSpan.FromSeconds(10));
                    return SqliteSettingsStore.Open(folder);
                }))
                .ToArray();
            // The limit turns a deadlock between the opens into a failed test instead of a hang.
            var opened = await Task.WhenAll(stores).WaitAsync(TimeSpan.FromSeconds(30));
            foreach (var store in opened)
            {
                using var _ = store;
                // A store that lost the race must still be backed by the file and not fall back to
                // one that cannot save.
                Assert.True(store.IsPersistent, $"round {round}: {store.SaveProblem}");
            }
        }
        Assert.Empty(log.Errors);
    }

    public void Dispose() => _folder.Dispose();
}
