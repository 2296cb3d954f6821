namespace Log.Tests;

/// <summary>
/// Test classes that reset the keyed log's channel names and its log file writer, which are one per process by
/// design (see <see cref="XDebug"/>): they run one after another.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class KeyedLogCollection
{
    public const string Name = "Keyed log";
}
