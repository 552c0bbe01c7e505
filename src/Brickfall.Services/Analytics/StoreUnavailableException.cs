namespace Brickfall.Services.Analytics;

/// <summary>The store could not be reached or could not commit; the caller may try again later.</summary>
public sealed class StoreUnavailableException(string message, Exception? inner = null) : Exception(message, inner);
