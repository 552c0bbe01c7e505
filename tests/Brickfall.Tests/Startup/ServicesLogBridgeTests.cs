/*
 * Sends log lines through a logger factory set up by ServicesLogBridge.Configure and reads what
 * arrives in the game log of an EngineTestScope. Both the category and the level decide: the
 * Microsoft line is a warning too, yet must stay out.
 */
using Brickfall.Platform;
using Brickfall.Runtime;
using Brickfall.Startup;
using Brickfall.Tests.Support;
using Microsoft.Extensions.Logging;
using LogLevel = Brickfall.Runtime.LogLevel;

namespace Brickfall.Tests.Startup;

public sealed class ServicesLogBridgeTests
{
    [Fact]
    public void The_services_own_warnings_and_errors_reach_the_game_log_and_nothing_else_does()
    {
        using var scope = new EngineTestScope();
        using var factory = LoggerFactory.Create(ServicesLogBridge.Configure);

        factory.CreateLogger("Brickfall.Services.Analytics").LogWarning("batch refused: line {Line}", 3);
        factory.CreateLogger("Brickfall.Services.Analytics").LogError("store unavailable");
        factory.CreateLogger("Brickfall.Services.Analytics").LogInformation("events go to DuckDB");
        factory.CreateLogger("Microsoft.AspNetCore.Hosting").LogWarning("routine");

        // Keeping only lines with the "Services:" prefix leaves out warnings of the engine's own,
        // and comparing whole lists also catches a line that arrives twice.
        Assert.Equal(["Services: batch refused: line 3"], scope.LogAt(LogLevel.Warning).Where(l => l.StartsWith("Services:", StringComparison.Ordinal)));
        Assert.Equal(["Services: store unavailable"], scope.LogAt(LogLevel.Error).Where(l => l.StartsWith("Services:", StringComparison.Ordinal)));
        Assert.DoesNotContain(scope.Test.Log, l => l.Message.Contains("routine", StringComparison.Ordinal) || l.Message.Contains("events go to", StringComparison.Ordinal));
    }
}
