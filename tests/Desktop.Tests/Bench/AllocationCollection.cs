namespace Desktop.Tests.Bench;

/// <summary>
/// Test classes that count a race's allocations through the runtime's event listener: two listeners made and
/// dropped at once on two threads can deadlock inside the runtime, and other tests racing on other threads touch
/// the process's shared caches while a frame is counted, so these run one after another, apart from the rest.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation";
}
