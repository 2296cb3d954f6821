using Engine;

namespace OxBasic.Common;

/// <summary>
/// The running host's machine of logic blocks. Register every block once; to switch, set <see cref="Parameter"/>
/// (optional) and call <see cref="Goto"/>; the entered block reads <see cref="Parameter"/> in its OnEnter.
/// The owner calls <see cref="OnUpdate"/> once per frame. Main thread only.
/// </summary>
public static class LogicBlockMgr
{
    private static readonly HostLocal<Machine> s_machine = new();

    private static Machine M => s_machine.Value ??= new Machine();

    private static StateMachine<string> _stateMachine => M.States;

    private static object? _parameter
    {
        get => M.Parameter;
        set => M.Parameter = value;
    }

    /// <summary>The block most recently left while its cache held data, kept updated until its cache has cleared.</summary>
    public static LogicBlockBase? LastCloseBlock
    {
        get => M.LastClose;
        private set => M.LastClose = value;
    }

    /// <summary>The current block, or null.</summary>
    public static LogicBlockBase? CurBlock => _stateMachine.CurState as LogicBlockBase;

    /// <summary>The value handed to the next block entered; <see cref="Goto"/> clears it once it has switched.</summary>
    public static object? Parameter
    {
        get => _parameter;
        set => _parameter = value;
    }

    /// <summary>Registers a block.</summary>
    public static void AddState(LogicBlockBase state) => _stateMachine.AddState(state);

    /// <summary>
    /// Switches to the block named <paramref name="name"/> and answers the block current afterwards. Going to the
    /// current block changes nothing; otherwise <see cref="Parameter"/> is cleared, also when the name is unknown.
    /// </summary>
    public static LogicBlockBase? Goto(string name)
    {
        var current = CurBlock;
        if (current is not null && current.Id == name)
            return current;
        if (current is not null && current.HaveCache)
            LastCloseBlock = current;
        _stateMachine.GoState(name);
        _parameter = null;
        return CurBlock;
    }

    /// <summary>Updates the current block, and the block last left while its cache is still clearing.</summary>
    public static void OnUpdate()
    {
        _stateMachine.OnUpdate();
        var last = LastCloseBlock;
        if (last is null)
            return;
        if (last.clearing)
            last.OnUpdate();
        else
            LastCloseBlock = null;
    }

    /// <summary>Back to the state at start-up: no blocks, no current block, no parameter.</summary>
    internal static void Reset() => s_machine.Value = null;

    // One host's blocks, parameter and last closed block.
    private sealed class Machine
    {
        public StateMachine<string> States { get; } = new();

        public object? Parameter { get; set; }

        public LogicBlockBase? LastClose { get; set; }
    }
}
