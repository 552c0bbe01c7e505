namespace Brickfall.Simulator;

/// <summary>The run cannot go on; the message says why, for the person who started it.</summary>
public sealed class SimulationException(string message) : Exception(message);
