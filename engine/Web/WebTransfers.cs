namespace Engine.Web;

/// <summary>
/// Keeps the time-outs of every running web request of the host, polled or not, once a frame against the host's
/// real clock, and lets go of requests that have finished.
/// </summary>
internal sealed class WebTransfers : ILoopSystem
{
    private readonly List<WebRequest> _running = new();

    /// <summary>Number of requests still watched.</summary>
    public int Count => _running.Count;

    /// <summary>The host's instance, added to its loop on first use.</summary>
    public static WebTransfers For(EngineHost host)
    {
        var system = host.Loop.GetSystem<WebTransfers>();
        if (system is null)
        {
            system = new WebTransfers();
            host.Loop.AddSystem(system);
        }
        return system;
    }

    public void Add(WebRequest request) => _running.Add(request);

    public void ProcessInput()
    {
        var kept = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var request = _running[i];
            if (request.CheckTimeout())
                continue;
            _running[kept++] = request;
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }
}
