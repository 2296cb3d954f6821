namespace Server.Tests.Support;

/// <summary>
/// The real-browser tests run on their own, after the tests that run side by side: once, in a full parallel run
/// beside every other server test, a sign-in's page never arrived within a minute, which never happened alone.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BrowserCollection
{
    public const string Name = "Browser";
}
