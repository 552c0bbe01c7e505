namespace Brickfall.Tests.Support;

/// <summary>
/// Tests that change or count what the whole process shares, not a run: environment variables every run reads (the
/// services' address, the maker's token) and the services' meters, which one process's servers report together.
/// They run alone, after the collections that run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "Process-wide state";
}
