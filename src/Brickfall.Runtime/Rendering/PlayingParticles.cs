namespace Brickfall.Runtime;

/// <summary>
/// The particle systems with a burst in the air. Once a frame, after the Update hooks, each one active and started is
/// advanced; finished, inactive and destroyed ones leave the list, so idle effects cost nothing.
/// </summary>
internal sealed class PlayingParticles
{
    private readonly List<ParticleSystem> _systems = new();

    public int Count => _systems.Count;

    public void Add(ParticleSystem system)
    {
        if (system.Listed) return;
        system.Listed = true;
        _systems.Add(system);
    }

    /// <summary>Advances the playing systems (only the overlay scene's when <paramref name="onlyIn"/> is set).</summary>
    public void Advance(float dt, Scene? onlyIn = null)
    {
        var list = _systems;
        // Systems that start playing during the pass are added at the end and first move next frame.
        var n = list.Count;
        var kept = 0;
        for (var i = 0; i < n; i++)
        {
            var p = list[i];
            if (!p.IsActiveAndEnabled || !p.IsPlaying)
            {
                p.Listed = false;
                continue;
            }
            if (p.Started && (onlyIn is null || p.GameObject.Scene == onlyIn))
            {
                try { p.Advance(dt); }
                catch (Exception e) { Engine.Current.ReportHookError(p, "Update", e); }
            }
            list[kept++] = p;
        }
        for (var i = n; i < list.Count; i++) list[kept++] = list[i];
        list.RemoveRange(kept, list.Count - kept);
    }
}
