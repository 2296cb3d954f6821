namespace Engine.Tests.Settings;

/// <summary>
/// Test classes that change what every thread of the process shares (environment variables, standard error, handlers
/// of the whole process's log): they run apart from all others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessEnvironmentCollection
{
    public const string Name = "Process environment";
}
