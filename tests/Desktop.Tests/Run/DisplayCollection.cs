namespace Desktop.Tests.Run;

/// <summary>
/// Test classes that share the X display with real windows of child processes, move its one pointer and focus,
/// or change this process's DISPLAY: the display is a single resource, so they run one after another, after
/// the tests that need no display.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DisplayCollection
{
    public const string Name = "Display";
}
