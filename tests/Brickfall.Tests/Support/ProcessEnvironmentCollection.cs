namespace Brickfall.Tests.Support;

/// <summary>
/// Tests that change the process's environment variables, which every run in the process reads (the services'
/// address, the maker's token): they run alone, after the collections that run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessEnvironmentCollection
{
    public const string Name = "Process environment";
}
