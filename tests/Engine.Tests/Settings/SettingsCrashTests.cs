/*
 * Starts a child process that commits numbered frames to the settings file and prints a line for
 * each, kills it part way and checks what the file holds. The rounds share one folder, so each
 * child carries on from the frames of the one before. RunAndKill returns the last frame reported,
 * and the test then requires that frame and all earlier ones to be complete, with no trace of a
 * later one.
 */
using System.Diagnostics;
using System.Reflection;
using Engine.Settings;
using Engine.Testing;

namespace Engine.Tests.Settings;

/// <summary>
/// Kills a process that is committing settings frame after frame, then checks that the file opens cleanly and
/// holds every frame the process reported as committed. The frame content mirrors SettingsCrashChild/Program.cs.
/// </summary>
public sealed class SettingsCrashTests : IDisposable
{
    private const int Rounds = 3;
    /// <summary>
    /// Counted from the start of each round, not from frame one.
    /// </summary>
    private const int FramesBeforeKill = 300;
    /// <summary>
    /// Limits the reading of reports and, separately, the wait for the killed child to exit.
    /// </summary>
    private static readonly TimeSpan RoundTimeout = TimeSpan.FromSeconds(20);

    private readonly TempFolder _folder = new();

    [Fact]
    public async Task KilledWhileCommittingLosesNoReportedFrameAndLeavesAReadableFile()
    {
        var reported = 0;
        for (var round = 0; round < Rounds; round++)
        {
            reported = await RunAndKill(reported);

            using var log = new LogRecorder();
            using var store = SqliteSettingsStore.Open(_folder.Path);
            // A kill must look like a normal opening, with no repair and no complaint in the log.
            Assert.Empty(log.Errors);
            Assert.Empty(log.Warnings);
            var last = store.GetInt("last");
            // The stored frame may be ahead of the reported one, because the kill can fall between
            // a commit and the reading of its line.
            Assert.True(last >= reported, $"last stored frame {last} is before the reported {reported}");
            for (var n = 1; n <= last; n++)
            {
                // Values are worked out again from the frame number: frame 3 must hold 23757, 1
                // and "frame 3".
                Assert.Equal(n * 7919, store.GetInt($"frame{n}.int"));
                Assert.Equal(n / 3f, store.GetFloat($"frame{n}.float"));
                Assert.Equal($"frame {n}", store.GetString($"frame{n}.text"));
                // Only the newest frame may still have its pending key, so a deletion missing from
                // a commit shows up as well as a missing write.
                Assert.Equal(n == last, store.HasKey($"pending{n}"));
            }
            // Ten filler keys are reused in turn: frame 123 writes filler3, and the text must end
            // in 123.
            Assert.EndsWith(last.ToString(), store.GetString($"filler{last % 10}"));
            Assert.False(store.HasKey($"frame{last + 1}.int") || store.HasKey($"pending{last + 1}"),
                $"frame {last + 1} is partly stored although 'last' says {last}");
            // The next child goes on from the stored frame, so its first report is expected to be
            // one above this and not above the last line read.
            reported = last;
        }
    }

    /// <summary>Starts the child, waits for enough reported commits and kills it; returns the last one reported.</summary>
    private async Task<int> RunAndKill(int before)
    {
        var start = new ProcessStartInfo(DotnetHost.Path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ChildPath());
        start.ArgumentList.Add(_folder.Path);
        start.ArgumentList.Add("1000000");
        using var child = Process.Start(start)!;
        // Read alongside the output, because a full error pipe would block the child.
        var errors = child.StandardError.ReadToEndAsync();
        var reported = before;
        using var timeout = new CancellationTokenSource(RoundTimeout);
        try
        {
            // The loop ends at the wanted number of frames, or earlier if the child closes its
            // output and the line is null.
            while (reported < before + FramesBeforeKill
                && await child.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
            {
                Assert.StartsWith("committed ", line);
                var n = int.Parse(line["committed ".Length..]);
                // Reports must follow without a gap, so a child that started again from one would
                // fail here.
                Assert.Equal(reported + 1, n);
                reported = n;
            }
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            // This also runs when a check above fails, so no child is left behind. The wait makes
            // sure that the process is gone before the file is opened again.
            child.Kill();
            using var exitTimeout = new CancellationTokenSource(RoundTimeout);
            await child.WaitForExitAsync(exitTimeout.Token);
        }

        // Checked before the count, so that an error printed by the child is shown instead of a
        // bare shortfall; a timeout swallowed above surfaces in the count.
        Assert.Equal("", await errors);
        Assert.True(reported >= before + FramesBeforeKill,
            $"the child reported {reported - before} commits in {RoundTimeout.TotalSeconds} s, expected {FramesBeforeKill}");
        return reported;
    }

    private static string ChildPath()
    {
        // The path is read from metadata in the test assembly; a missing entry gives null and
        // fails with the message below.
        var path = typeof(SettingsCrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .SingleOrDefault(a => a.Key == "SettingsCrashChild")?.Value;
        Assert.True(path is not null && File.Exists(path), $"the crash child was not built (looked for '{path}')");
        return path;
    }

    public void Dispose() => _folder.Dispose();
}
