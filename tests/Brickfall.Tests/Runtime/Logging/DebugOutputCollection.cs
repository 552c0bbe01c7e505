using Brickfall.Runtime;
namespace Brickfall.Tests.Runtime.Logging;

/// <summary>
/// Tests that reconfigure the global log or redirect the console; they must not overlap with anything else.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DebugOutputCollection
{
    public const string Name = "Debug output";
}
