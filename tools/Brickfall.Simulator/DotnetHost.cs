namespace Brickfall.Simulator;

/// <summary>The dotnet program that runs the game and the services: the one the SDK points at, else "dotnet" on the path.</summary>
public static class DotnetHost
{
    public static string Path =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
}
