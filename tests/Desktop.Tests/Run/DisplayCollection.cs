namespace Desktop.Tests.Run;

/// <summary>
/// Test classes that share the X display with real windows of child processes, move its one pointer and focus,
/// or swap what the whole process shares (DISPLAY, standard error): each is a single resource, so they run one
/// after another, after the tests that need none of them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DisplayCollection
{
    public const string Name = "Display";
}
