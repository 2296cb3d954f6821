namespace Desktop.Tests.Backend;

/// <summary>
/// The test classes that draw in the process's one shared window; they run one after another, and apart from
/// every other test that uses the display.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}
