namespace Engine;

/// <summary>
/// An option of a run (a server address, a log mask, a service a run is composed with). Set while a host runs
/// the calling code, it belongs to that host, whichever of its threads reads it; set before any host exists, it
/// belongs to the calling logical flow (the code after it, the hosts it makes, the threads it starts). A read
/// takes the host's value, else the flow's; two runs side by side never see each other's.
/// </summary>
public sealed class RunOption<T>
{
    private readonly HostLocal<Box> _host = new();
    private readonly AsyncLocal<Box?> _flow = new();

    public T? Value
    {
        get => (_host.Value ?? _flow.Value) is { } box ? box.Value : default;
        set
        {
            var box = new Box(value);
            if (EngineHost.CurrentOrNone is { } host)
                _host.Set(host.State, box);
            else
                _flow.Value = box;
        }
    }

    private sealed record Box(T? Value);
}
