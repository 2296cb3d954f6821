using System.Diagnostics;
using Engine.Testing;

namespace Desktop.Tests.Run;

/// <summary>A child process with its output collected, always bounded in time and killed if it overstays.</summary>
public sealed class ChildProcess : IDisposable
{
    private readonly Process _process;
    private readonly Task<string> _stdout;
    private readonly Task<string> _stderr;

    private ChildProcess(Process process)
    {
        _process = process;
        _stdout = process.StandardOutput.ReadToEndAsync();
        _stderr = process.StandardError.ReadToEndAsync();
    }

    public int Id => _process.Id;

    /// <summary>True once the process has ended on its own (or was killed).</summary>
    public bool HasExited => _process.HasExited;

    /// <summary>Starts <paramref name="file"/> with <paramref name="args"/> (no shell); <paramref name="unset"/> names variables to leave out of its environment.</summary>
    public static ChildProcess Start(string file, IEnumerable<string> args, params string[] unset)
    {
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        foreach (var name in unset)
            start.Environment.Remove(name);
        return new ChildProcess(Process.Start(start)!);
    }

    /// <summary>Starts the Desktop program built next to the tests.</summary>
    public static ChildProcess StartDesktop(IEnumerable<string> args, params string[] unset)
    {
        var desktop = Path.Combine(AppContext.BaseDirectory, "Desktop.dll");
        Assert.True(File.Exists(desktop), $"Desktop.dll is not next to the tests in {AppContext.BaseDirectory}");
        return Start(DotnetHost.Path, [desktop, .. args], unset);
    }

    /// <summary>Runs a command to its end within <paramref name="limit"/>; fails the test if it does not end.</summary>
    public static (int Code, string Output) Run(string file, IEnumerable<string> args, TimeSpan limit)
    {
        using var child = Start(file, args);
        return child.Wait(limit);
    }

    /// <summary>Waits for the exit; past <paramref name="limit"/> the process is killed and the test fails.</summary>
    public (int Code, string Output) Wait(TimeSpan limit)
    {
        if (!_process.WaitForExit(limit))
        {
            Kill();
            Assert.Fail($"'{_process.StartInfo.FileName} {string.Join(' ', _process.StartInfo.ArgumentList)}' did not finish within {limit.TotalSeconds} s and was killed");
        }
        _process.WaitForExit();
        return (_process.ExitCode, _stdout.Result + _stderr.Result);
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    private void Kill()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
            }
        }
        catch (InvalidOperationException)
        {
        }
    }
}
