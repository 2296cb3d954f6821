using System.Collections;
using Engine;
using Engine.Coroutines;
using Engine.Logging;

namespace OxBasic.FSM;

/// <summary>
/// The scene component that ticks the state machines: from before its first frame it calls <see cref="updateEvent"/>
/// at the end of every frame (<see cref="stateDeltaTime"/> exactly -1) or every <see cref="stateDeltaTime"/> seconds
/// of game time. The one created last is <see cref="Instance"/>.
/// </summary>
public class StateUpdate : ScriptComponent
{
    /// <summary>Ticks once per frame, at its end.</summary>
    public const float EveryFrame = -1f;

    private static readonly HostLocal<StateUpdate> s_instance = new();

    /// <summary>The component created last in the running host.</summary>
    public static StateUpdate? Instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    /// <summary>Seconds of game time between ticks; exactly -1 ticks at the end of every frame. Read before every wait.</summary>
    public float stateDeltaTime = EveryFrame;

    /// <summary>The tick event that machines and states hook into.</summary>
    public StateEmptyEventHandle? updateEvent;

    protected override void OnCreated() => Instance = this;

    protected override void OnFirstFrame() => StartCoroutine(TickLoop());

    private IEnumerator TickLoop()
    {
        while (true)
        {
            if (stateDeltaTime == EveryFrame)
                yield return WaitEndOfFrame.Instance;
            else
                yield return new WaitSeconds(stateDeltaTime);
            Tick();
        }
    }

    // Handlers run one by one so that a failing handler is logged and neither stops this tick's other handlers
    // nor ends the tick loop for every machine.
    private void Tick()
    {
        var handlers = updateEvent;
        if (handlers == null)
            return;
        foreach (var h in handlers.GetInvocationList())
        {
            try
            {
                ((StateEmptyEventHandle)h)();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }
}
