namespace Brickfall.Services.Hosting;

/// <summary>
/// Marks a route that answers from memory and never blocks (the content routes), so it may run on the thread that
/// read the request from the socket; every other route is moved off that thread (<see cref="OffSocketThreads"/>).
/// </summary>
public sealed class AnswersFromMemory
{
    public static readonly AnswersFromMemory Instance = new();

    private AnswersFromMemory()
    {
    }
}
