namespace Brickfall.Startup;

/// <summary>One row of the option table: its name, the value it takes (null for a switch), its help line and what it sets.</summary>
/// <param name="Name">The option as typed, with its leading dashes.</param>
/// <param name="ValueName">Placeholder for the value in the usage text, or null when the option takes none.</param>
/// <param name="Description">One line of help.</param>
/// <param name="Apply">Stores the value (empty for a switch); throws <see cref="CommandLineException"/> for a bad one.</param>
public sealed record CommandLineOption(string Name, string? ValueName, string Description, Action<CommandLineOptions, string> Apply);
