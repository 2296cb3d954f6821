namespace Game.Tests;

/// <summary>
/// Tests that read the process's managed heap after a full collection: other tests allocating on other threads
/// at the same time would blur the figure, so these run one after another, apart from the rest.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RetainedMemoryCollection
{
    public const string Name = "RetainedMemory";
}
