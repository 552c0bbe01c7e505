namespace Brickfall.Phone.AdNetworks;

/// <summary>
/// Fills from a script, for tests and demos: a standing outcome per network and kind, and one-off outcomes queued in
/// front of it. Without either, a request gets a no-fill. Answers come on the sandbox clock after their latency.
/// </summary>
public sealed class ScriptedAdFillSource : IAdFillSource
{
    private readonly Dictionary<(string, AdKind), ScriptedAdOutcome> _standing = new();
    private readonly Dictionary<(string, AdKind), Queue<ScriptedAdOutcome>> _queued = new();
    private readonly List<AdFillRequest> _requests = new();

    /// <summary>Every request received, oldest first.</summary>
    public IReadOnlyList<AdFillRequest> Requests => _requests;

    /// <summary>Every later request of this network and kind is answered so (until replaced).</summary>
    public ScriptedAdFillSource Always(string network, AdKind kind, ScriptedAdOutcome outcome)
    {
        _standing[(network, kind)] = outcome;
        return this;
    }

    /// <summary>The next requests of this network and kind get these outcomes, one each, before the standing one.</summary>
    public ScriptedAdFillSource Then(string network, AdKind kind, params ScriptedAdOutcome[] outcomes)
    {
        if (!_queued.TryGetValue((network, kind), out var queue)) _queued[(network, kind)] = queue = new();
        foreach (var o in outcomes) queue.Enqueue(o);
        return this;
    }

    public void Request(AdFillRequest request, Action<AdFillAnswer> answer)
    {
        _requests.Add(request);
        var key = (request.Network, request.Kind);
        var outcome = _queued.TryGetValue(key, out var q) && q.Count > 0 ? q.Dequeue()
            : _standing.GetValueOrDefault(key) ?? ScriptedAdOutcome.NoFill();
        if (outcome.Dropped) return;
        var reply = outcome.Fill is { } fill ? AdFillAnswer.Filled(fill) : AdFillAnswer.NoFill(outcome.Error);
        AdSandbox.Scheduler.After(outcome.LatencySeconds, () => answer(reply));
    }
}
