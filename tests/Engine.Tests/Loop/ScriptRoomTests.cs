/*
 * Measures the bytes allocated while 300 scripts on a hidden object are enabled together and run
 * their first frame, beside 20 that were active from the start.
 */
using Engine.Testing;
using Engine.Tests.Scene;

namespace Engine.Tests.Loop;

/// <summary>The loop keeps room for every script that exists, so that one enabled late grows none of its lists.</summary>
public sealed class ScriptRoomTests
{
    [Fact]
    public void Scripts_hidden_since_they_were_made_start_running_without_allocating()
    {
        using var host = new TestHost();
        for (var i = 0; i < 20; i++)
            new SceneObject("Shown" + i).AddComponent<ActionScript>();
        var hidden = new SceneObject("Hidden");
        hidden.SetActive(false);
        var runs = 0;
        // The scripts and their callbacks are created here, before measuring, so their own memory
        // is not counted.
        for (var i = 0; i < 300; i++)
            hidden.AddComponent<ActionScript>().OnFrameAction = () => runs++;
        // Frames run before the measurement, so that first-time work of the loop is not charged to
        // the hidden scripts.
        host.Step(2);
        Assert.Equal(0, runs);

        // Counts this thread's allocations only, so other threads cannot disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        hidden.SetActive(true);
        host.Step();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(300, runs);
        Assert.Equal(320, host.Host.Loop.ScriptCount);
    }
}
