using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Engine.Logging;

/// <summary>
/// The keyed log: every line is written under a 32-bit channel key, a mask (of the calling flow) decides which channels
/// are written, and a channel's registered name is printed in brackets in front of the content.
/// Any thread may log. An inactive channel costs one AND with the mask and allocates nothing.
/// </summary>
public static class XDebug
{
    private const string LineFormat = "[{0}]{1}";
    private const string UnnamedKey = "NoName";

    // Names are registered at start-up but read by every thread that logs, so the map must tolerate a
    // write racing a read; reads take no lock.
    private static readonly ConcurrentDictionary<uint, string> keyDic = new();
    // The mask is an option of the run (the program, or one test), so a test that switches channels off never
    // silences another one running beside it.
    private static readonly Engine.RunOption<uint> s_state = new();

    // Process-wide on purpose: one log file writer per process, like the file it owns.
    private static LogWriteOut? writeout;

    private static uint curState
    {
        get => s_state.Value;
        set => s_state.Value = value;
    }

    /// <summary>Writes <paramref name="content"/> at information severity if the channel <paramref name="key"/> is active.</summary>
    public static void Log(object? content, uint key)
    {
        if ((key & curState) != 0)
            Write(LogSeverity.Info, key, content);
    }

    /// <summary>Same as <see cref="Log(object?, uint)"/>, without boxing a value-type content when the channel is off.</summary>
    public static void Log<T>(T content, uint key)
    {
        if ((key & curState) != 0)
            Write(LogSeverity.Info, key, content);
    }

    /// <summary>Writes <paramref name="content"/> at warning severity if the channel <paramref name="key"/> is active.</summary>
    public static void LogWarning(object? content, uint key)
    {
        if ((key & curState) != 0)
            Write(LogSeverity.Warning, key, content);
    }

    /// <summary>Same as <see cref="LogWarning(object?, uint)"/>, without boxing when the channel is off.</summary>
    public static void LogWarning<T>(T content, uint key)
    {
        if ((key & curState) != 0)
            Write(LogSeverity.Warning, key, content);
    }

    /// <summary>Writes <paramref name="content"/> at error severity if the channel <paramref name="key"/> is active.</summary>
    public static void LogError(object? content, uint key)
    {
        if ((key & curState) != 0)
            Write(LogSeverity.Error, key, content);
    }

    /// <summary>Same as <see cref="LogError(object?, uint)"/>, without boxing when the channel is off.</summary>
    public static void LogError<T>(T content, uint key)
    {
        if ((key & curState) != 0)
            Write(LogSeverity.Error, key, content);
    }

    /// <summary>
    /// Joins the channel name and <paramref name="format"/> as "[name]format", formats the result with
    /// <paramref name="args"/> and writes it at error severity, if the channel <paramref name="key"/> is active.
    /// </summary>
    public static void LogErrorFormat(uint key, string format, params object?[] args)
    {
        if ((key & curState) != 0)
            WriteFormat(key, format, args);
    }

    /// <summary>Same as <see cref="LogErrorFormat(uint, string, object?[])"/>; many arguments need no heap array.</summary>
    public static void LogErrorFormat(uint key, string format, params ReadOnlySpan<object?> args)
    {
        if ((key & curState) != 0)
            WriteFormat(key, format, args.ToArray());
    }

    /// <summary>One-argument form that neither boxes nor allocates when the channel is off.</summary>
    public static void LogErrorFormat<T0>(uint key, string format, T0 arg0)
    {
        if ((key & curState) != 0)
            WriteFormat(key, format, [arg0]);
    }

    /// <summary>Two-argument form that neither boxes nor allocates when the channel is off.</summary>
    public static void LogErrorFormat<T0, T1>(uint key, string format, T0 arg0, T1 arg1)
    {
        if ((key & curState) != 0)
            WriteFormat(key, format, [arg0, arg1]);
    }

    /// <summary>Three-argument form that neither boxes nor allocates when the channel is off.</summary>
    public static void LogErrorFormat<T0, T1, T2>(uint key, string format, T0 arg0, T1 arg1, T2 arg2)
    {
        if ((key & curState) != 0)
            WriteFormat(key, format, [arg0, arg1, arg2]);
    }

    /// <summary>True when any bit of <paramref name="key"/> is enabled in the mask.</summary>
    public static bool Active(uint key) => (key & curState) != 0;

    /// <summary>Replaces the whole mask of enabled channels.</summary>
    public static void SetLogActive(uint state) => curState = state;

    /// <summary>Sets the name printed for <paramref name="key"/>, replacing any earlier one.</summary>
    public static void AddKeyInfo(uint key, string name) => keyDic[key] = name;

    /// <summary>
    /// Makes <paramref name="sink"/> the log sink released by <see cref="SafeReleaseWriteOut"/>. A different sink
    /// that was set before is released first, so that its writer thread does not outlive its owner.
    /// </summary>
    public static void SetWriteOut(LogWriteOut? sink)
    {
        var previous = Interlocked.Exchange(ref writeout, sink);
        if (previous is not null && !ReferenceEquals(previous, sink))
            previous.Release();
    }

    /// <summary>Releases the log sink, if one is set, and forgets it; does nothing otherwise.</summary>
    public static void SafeReleaseWriteOut() => Interlocked.Exchange(ref writeout, null)?.Release();

    /// <summary>Back to the state at load: no names, every channel off, no sink (the sink is not released).</summary>
    internal static void Reset()
    {
        keyDic.Clear();
        curState = 0;
        writeout = null;
    }

    private static string Key2Name(uint key) => keyDic.TryGetValue(key, out var name) ? name : UnnamedKey;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Write<T>(LogSeverity severity, uint key, T content) =>
        EngineLog.Format(severity, LineFormat, Key2Name(key), content);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void WriteFormat(uint key, string format, object?[] args)
    {
        var joined = string.Format(LineFormat, Key2Name(key), format);
        string line;
        try
        {
            line = string.Format(joined, args);
        }
        catch (FormatException e)
        {
            // A malformed format (or braces in a channel name) must not turn a log call into a crash.
            EngineLog.Error($"XDebug.LogErrorFormat: bad format \"{joined}\" ({e.Message})");
            return;
        }
        EngineLog.Write(line, LogSeverity.Error);
    }
}
