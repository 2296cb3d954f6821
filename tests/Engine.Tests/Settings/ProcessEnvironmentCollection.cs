namespace Engine.Tests.Settings;

/// <summary>Test classes that change this process's environment variables, which every thread reads: they run apart from all others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessEnvironmentCollection
{
    public const string Name = "Process environment";
}
