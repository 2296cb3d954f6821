using R3;

namespace Engine.Reactive;

/// <summary>R3's default frame source: the frame source of the host running the calling code, else the one R3 had before.</summary>
internal sealed class HostFrames(FrameProvider outside) : FrameProvider
{
    private FrameProvider Of() =>
        EngineHost.CurrentOrNone is { } host && EngineReactive.FramesOf(host) is { } frames ? frames : outside;

    public override long GetFrameCount() => Of().GetFrameCount();

    public override void Register(IFrameRunnerWorkItem callback) => Of().Register(callback);
}
