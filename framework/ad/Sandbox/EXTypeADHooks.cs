namespace OxBasic.AD;

/// <summary>The network reports an ad object of the sandbox takes: its protected callbacks, handed to its library side.</summary>
public sealed class EXTypeADHooks
{
    public required Action<string?> LoadOver { get; init; }
    public required Action Shown { get; init; }
    public required Action<string?> ShowFail { get; init; }
    public required Action Closed { get; init; }
    public Action<bool> PlayResult { get; init; } = static _ => { };
}
