namespace Desktop.Tests.Backend;

/// <summary>The test classes that draw in the process's one shared window; they run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}
