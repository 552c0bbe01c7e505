namespace Brickfall.Tests.Save;

public class SaveFixtureBase
{
    public int inherited = 4;
}

/// <summary>Declares its fields out of alphabetical order, next to members that must not be written.</summary>
public sealed class SaveFixtureRecord : SaveFixtureBase
{
    public int zeta = 1;
    public string? text = "a\"b\\c";
    public string? none;
    public bool flag;
    public SaveFixtureNested nested = new();
    public int[] alpha = [2, 3];
    public int NotAField { get; set; } = 9;
    private readonly int _hidden = 5;

    public int Hidden => _hidden;
}

public sealed class SaveFixtureNested
{
    public int y = 7;
    public int x = 8;
}
