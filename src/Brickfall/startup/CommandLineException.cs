namespace Brickfall.Startup;

/// <summary>A command line that cannot be run; the message says what is wrong with it.</summary>
public sealed class CommandLineException(string message) : Exception(message);
