namespace Brickfall.Tests.Support;

/// <summary>A table of cases that runs a program of the system, skipped with the reason where it is not installed.</summary>
public sealed class InstalledTheoryAttribute : TheoryAttribute
{
    public InstalledTheoryAttribute(string program, string package)
    {
        if (!File.Exists(program)) Skip = InstalledFactAttribute.Reason(program, package);
    }
}
