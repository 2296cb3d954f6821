namespace Engine.Web;

/// <summary>
/// Keeps the time-outs of every running web request of the host, polled or not, once a frame against the host's
/// real clock, lets go of requests that have finished, and at shutdown lets the last ones finish briefly.
/// </summary>
internal sealed class WebTransfers : ILoopSystem
{
    /// <summary>Runs at the <see cref="LoopSlot.Network"/> slot.</summary>
    public LoopSlot Slot => LoopSlot.Network;

    /// <summary>How long shutdown waits for requests still running.</summary>
    public static readonly TimeSpan ShutdownGrace = TimeSpan.FromSeconds(2);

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

    /// <summary>
    /// At shutdown: gives the requests still running up to <paramref name="grace"/> to finish, so a result
    /// posted just before quitting still reaches the server, then aborts what is left.
    /// </summary>
    public void Drain(TimeSpan grace)
    {
        var pending = new List<Task>();
        foreach (var request in _running)
        {
            if (!request.CheckTimeout())
                pending.Add(request.Transfer);
        }
        // Blocking is fine here: the program is quitting and no frame runs any more.
        if (pending.Count > 0)
            Task.WaitAll(pending.ToArray(), grace);
        foreach (var request in _running)
            request.Dispose();
        _running.Clear();
    }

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
