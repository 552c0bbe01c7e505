namespace Brickfall.Platform;

/// <summary>Reads the --run-tag value: 1 to 100 ASCII letters, digits and "_ . : -", so it can go into any event as it is.</summary>
public static class RunTagOption
{
    public const int MaxLength = 100;

    public static string Parse(string value) =>
        value.Length <= MaxLength && value.All(IsAllowed)
            ? value
            : throw new CommandLineException($"--run-tag wants up to {MaxLength} letters, digits and _ . : -, not '{value}'");

    private static bool IsAllowed(char c) => char.IsAsciiLetterOrDigit(c) || c is '_' or '.' or ':' or '-';
}
