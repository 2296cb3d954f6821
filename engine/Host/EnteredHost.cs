namespace Engine;

/// <summary>A host made current for the calling flow by <see cref="EngineHost.Enter"/>; disposing it restores the flow's previous host.</summary>
public sealed class EnteredHost : IDisposable
{
    private readonly EngineHost? _previous;
    private bool _left;

    internal EnteredHost(EngineHost host, EngineHost? previous)
    {
        Host = host;
        _previous = previous;
        EngineHost.SetFlow(host);
    }

    public EngineHost Host { get; }

    public void Dispose()
    {
        if (_left)
            return;
        _left = true;
        EngineHost.SetFlow(_previous);
    }
}
