using System.Diagnostics;
using System.Text;
using Engine.Testing;

namespace Desktop.Tests.Run;

/// <summary>A child process with its output collected, always bounded in time and killed if it overstays.</summary>
public sealed class ChildProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _stdoutSoFar = new();
    private readonly Task<string> _stdout;
    private readonly Task<string> _stderr;

    private ChildProcess(Process process)
    {
        _process = process;
        _stdout = CollectLines(process.StandardOutput);
        _stderr = process.StandardError.ReadToEndAsync();
    }

    /// <summary>The program that runs a child as an unprivileged user, with its first arguments; none when this process is not root.</summary>
    public static string[] AsUnprivilegedUser =>
        Environment.UserName == "root" ? ["setpriv", "--reuid=65534", "--regid=65534", "--clear-groups"] : [];

    public int Id => _process.Id;

    /// <summary>True once the process has ended on its own (or was killed).</summary>
    public bool HasExited => _process.HasExited;

    /// <summary>Starts <paramref name="file"/> with <paramref name="args"/> (no shell); <paramref name="unset"/> names variables to leave out of its environment.</summary>
    public static ChildProcess Start(string file, IEnumerable<string> args, params string[] unset) =>
        Start(file, args, new Dictionary<string, string>(), unset);

    /// <summary>Starts <paramref name="file"/> with <paramref name="args"/> and the variables in <paramref name="environment"/> set.</summary>
    public static ChildProcess Start(string file, IEnumerable<string> args, IReadOnlyDictionary<string, string> environment, params string[] unset)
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
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        return new ChildProcess(Process.Start(start)!);
    }

    /// <summary>
    /// Starts the Desktop program built next to the tests with the variables in <paramref name="environment"/>,
    /// run by the command line <paramref name="runner"/> (for example <see cref="AsUnprivilegedUser"/>) when it is not empty.
    /// </summary>
    public static ChildProcess StartDesktop(IEnumerable<string> args, IReadOnlyDictionary<string, string> environment, IReadOnlyList<string> runner)
    {
        var desktop = Path.Combine(AppContext.BaseDirectory, "Desktop.dll");
        Assert.True(File.Exists(desktop), $"Desktop.dll is not next to the tests in {AppContext.BaseDirectory}");
        if (runner.Count == 0)
            return Start(DotnetHost.Path, [desktop, .. args], environment);
        // The other user may not reach the build folder (a checkout under a private folder), so it runs a copy.
        return Start(runner[0], [.. runner.Skip(1), DotnetHost.Path, Path.Combine(s_sharedBuild.Value, "Desktop.dll"), .. args], environment);
    }

    private static readonly Lazy<string> s_sharedBuild = new(() => OperatingSystem.IsWindows() ? AppContext.BaseDirectory : CopyBuildForEveryone());

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static string CopyBuildForEveryone()
    {
        const UnixFileMode open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
            | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        var root = Path.Combine(Path.GetTempPath(), $"springdash-desktop-{Environment.ProcessId}");
        Directory.CreateDirectory(root, open);
        foreach (var dir in Directory.EnumerateDirectories(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(root, Path.GetRelativePath(AppContext.BaseDirectory, dir)), open);
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(root, Path.GetRelativePath(AppContext.BaseDirectory, file));
            File.Copy(file, copy, overwrite: true);
            File.SetUnixFileMode(copy, File.GetUnixFileMode(copy) | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(root, recursive: true);
        return root;
    }

    /// <summary>Waits until a line of standard output contains <paramref name="text"/>; false if the process ends or <paramref name="limit"/> passes first.</summary>
    public bool WaitForOutput(string text, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            lock (_stdoutSoFar)
            {
                if (_stdoutSoFar.ToString().Contains(text, StringComparison.Ordinal))
                    return true;
            }
            if (_stdout.IsCompleted)
                return false;
            Thread.Sleep(20);
        }
        return false;
    }

    private async Task<string> CollectLines(StreamReader reader)
    {
        while (await reader.ReadLineAsync() is { } line)
        {
            lock (_stdoutSoFar)
                _stdoutSoFar.AppendLine(line);
        }
        lock (_stdoutSoFar)
            return _stdoutSoFar.ToString();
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
