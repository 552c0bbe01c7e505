namespace Brickfall.Simulator;

/// <summary>One day a player could have come back on: the chance the model gave and whether the draw brought it back.</summary>
public sealed record ReturnDecision(int Day, double Chance, bool Returned);
