using Engine;
using Engine.Testing;
using OxBasic.FSM;

namespace Framework.Tests.FSM;

/// <summary>A running engine with a <see cref="StateUpdate"/> and an event log that handlers write to.</summary>
public abstract class MachineFixture : IDisposable
{
    protected MachineFixture(float frameTime = 0.125f)
    {
        Host = new TestHost(frameTime: frameTime);
        Ticker = new SceneObject("StateUpdate").AddComponent<StateUpdate>();
    }

    protected TestHost Host { get; }

    protected StateUpdate Ticker { get; }

    protected List<string> Events { get; } = [];

    public void Dispose() => Host.Dispose();

    /// <summary>A state whose handlers write "enter X from Y", "exit X to Y" and "update X" to <see cref="Events"/>.</summary>
    protected T Recorded<T>(T state) where T : IState
    {
        state.OnStateEnter += from => Events.Add($"enter {state.StateName} from {from?.StateName ?? "none"}");
        state.OnStateExit += to => Events.Add($"exit {state.StateName} to {to?.StateName ?? "none"}");
        state.OnStateUpdate += () => Events.Add($"update {state.StateName}");
        return state;
    }

    protected State RecordedState(string name) => Recorded(new State(name));

    /// <summary>Runs one frame; with the default tick setting that is one tick.</summary>
    protected void Tick() => Host.Step();

    protected List<string> TakeEvents()
    {
        var taken = Events.ToList();
        Events.Clear();
        return taken;
    }
}
