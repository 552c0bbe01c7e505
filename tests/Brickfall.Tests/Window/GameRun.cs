namespace Brickfall.Tests.Window;

/// <summary>How a run of the game ended and what it printed.</summary>
internal sealed record GameRun(int ExitCode, string StandardOutput, string StandardError)
{
    public override string ToString() => $"exit {ExitCode}\nstdout:\n{StandardOutput}\nstderr:\n{StandardError}";
}
