namespace Brickfall.Services.MakerConsole;

/// <summary>Read-only SQL over the analytics store's events, positional parameters $1..$n, one text for every engine.</summary>
public interface IEventQueries
{
    Task<IReadOnlyList<object?[]>> QueryAsync(string sql, IReadOnlyList<object?> args, CancellationToken ct);
}
