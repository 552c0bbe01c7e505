using System.Globalization;
using Brickfall.Startup;

namespace Brickfall.Simulator;

/// <summary>
/// Plays one planned session as a game run inside this process, with the same command line a game process would get.
/// The run has its own run scope (see <see cref="GameHost.Run"/>), so sessions played side by side on other threads
/// share none of its state; what it prints goes to a writer of its own instead of the simulator's console. While its
/// frame waits for the network the session holds no thread (<see cref="GameHost.RunAsync()"/>).
/// </summary>
public static class InProcessSession
{
    public static async Task<SessionOutcome> PlayAsync(PlannedSession session, string dataFolder, string servicesUrl, string runTag, string adClicks)
    {
        var output = new StringWriter(CultureInfo.InvariantCulture);
        int code;
        try
        {
            var options = CommandLine.Parse(GameSession.Arguments(session, dataFolder, servicesUrl, runTag, adClicks));
            code = await new GameHost(options) { Output = output, ListensForStopSignals = false }.RunAsync();
        }
        catch (Exception e)
        {
            // A game that throws out of its run (its teardown, say) is a failed session, not a stopped population.
            output.WriteLine($"Brickfall: the run ended on an error: {e.GetType().Name}: {e.Message}");
            code = -1;
        }
        var text = output.ToString();
        return new SessionOutcome(session, code, GameSession.SimulatedSecondsIn(text), GameSession.Tail(text))
        {
            Outbox = OutboxReport.FromLog(dataFolder),
            Facts = SessionFacts.FromSummary(text),
        };
    }
}
