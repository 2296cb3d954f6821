namespace Desktop.Tests.Bench;

/// <summary>
/// Test classes that count what a race allocates frame by frame: other tests racing on other threads of the
/// same process touch the process's shared caches meanwhile, so these run one after another, apart from them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class QuietProcessCollection
{
    public const string Name = "Quiet process";
}
