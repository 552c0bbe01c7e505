using System.Runtime.CompilerServices;
using Brickfall.Runtime;

namespace Brickfall.Tests.Support;

/// <summary>
/// Tests run side by side, so a test that sets run state outside a run of its own would leak it into the others:
/// in this assembly such a write throws.
/// </summary>
internal static class RunGuard
{
    [ModuleInitializer]
    internal static void GuardTheRootRun() => RunContext.GuardRoot = true;
}
