using System.Reflection;

namespace Brickfall.Startup;

/// <summary>The version the build was stamped with: the repository's VERSION, and the commit it was built from.</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
}
