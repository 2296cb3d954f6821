namespace Engine;

/// <summary>
/// An engine subsystem advanced by the player loop (physics, timers, tweens, cameras, the settings commit).
/// Every phase is optional; in each phase systems run in the order of their <see cref="Slot"/>.
/// </summary>
public interface ILoopSystem
{
    /// <summary>Where the system runs among the others; systems of one slot run in the order they were added.</summary>
    LoopSlot Slot => LoopSlot.Custom;

    /// <summary>After the frame's input was read and pending first-frame callbacks ran; before physics steps and frame callbacks.</summary>
    void ProcessInput()
    {
    }

    /// <summary>After the components' physics callbacks of one fixed step.</summary>
    void PhysicsStep(float step)
    {
    }

    /// <summary>After the frame callbacks and coroutines.</summary>
    void Frame(float deltaTime)
    {
    }

    /// <summary>After the late-frame callbacks.</summary>
    void LateFrame()
    {
    }

    /// <summary>After deferred destruction at the end of the frame.</summary>
    void EndOfFrame()
    {
    }
}
