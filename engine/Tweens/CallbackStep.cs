namespace Engine.Tweens;

/// <summary>A zero-length step of a sequence whose only effect is its callback.</summary>
internal sealed class CallbackStep : Tween
{
    internal CallbackStep(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        AddComplete(action);
    }

    public override float Length => 0f;

    private protected override void Begin()
    {
    }

    private protected override void ApplyAt(double loopTime)
    {
    }

    private protected override void ApplyEnd()
    {
    }

    private protected override void ApplyStart()
    {
    }
}
