namespace Brickfall.Services.Experiments;

/// <summary>
/// One enrolled install as the results read it: its variant, the first and last day it was handed that variant (its
/// days under the experiment), and what it did on each day it played.
/// </summary>
public sealed record EnrolledInstall(string Install, string Variant, DateOnly FirstDay, DateOnly LastDay, IReadOnlyDictionary<DateOnly, InstallDay> Days)
{
    public IEnumerable<InstallDay> Window => Days.Where(d => d.Key >= FirstDay && d.Key <= LastDay).Select(d => d.Value);

    /// <summary>Whether it played (a session started) on the day <paramref name="after"/> days after its first.</summary>
    public bool PlayedOn(int after) => Days.TryGetValue(FirstDay.AddDays(after), out var day) && day.Sessions > 0;
}
