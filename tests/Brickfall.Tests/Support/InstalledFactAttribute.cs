namespace Brickfall.Tests.Support;

/// <summary>A test that runs a program of the system: reported as skipped, with the reason, where it is not installed.</summary>
public sealed class InstalledFactAttribute : FactAttribute
{
    public InstalledFactAttribute(string program, string package)
    {
        if (!File.Exists(program)) Skip = Reason(program, package);
    }

    internal static string Reason(string program, string package) =>
        $"{program} is not installed, so this cannot be tested here (install the {package} package).";
}
