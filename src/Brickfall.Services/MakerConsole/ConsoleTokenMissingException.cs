namespace Brickfall.Services.MakerConsole;

/// <summary>The services were asked to listen beyond loopback without the maker's token.</summary>
public sealed class ConsoleTokenMissingException(string message) : Exception(message);
