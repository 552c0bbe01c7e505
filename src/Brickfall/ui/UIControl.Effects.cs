using System.Numerics;
using Brickfall.Gameplay;
using Brickfall.Runtime;

namespace Brickfall.UI;

public partial class UIControl
{
    // Reused for every effect shown: a break happens many times a second in a busy turn.
    private readonly List<ParticleSystem> _effectParticles = new();

    /// <summary>A pooled brick-break burst at the point, every active particle system in it taking the brick's colour.</summary>
    public void ShowBrickBreakEffect(Vector3 position, Color color)
    {
        var effect = WidgetPool.Instance?.PopBrickBreakEffect();
        if (effect is null) return;
        effect.Transform.Position = position;
        effect.GetComponentsInChildren(_effectParticles);
        foreach (var particles in _effectParticles)
        {
            particles.StartColor = color;
            particles.Play();
        }
    }

    public void ShowAddBallBreakEffect(Vector3 position) => Place(WidgetPool.Instance?.PopAddBallBreakEffect(), position);

    public void ShowAddCoinBreakEffect(Vector3 position) => Place(WidgetPool.Instance?.PopAddCoinBreakEffect(), position);

    private void Place(GameObject? effect, Vector3 position)
    {
        if (effect is null) return;
        effect.Transform.Position = position;
        effect.GetComponentsInChildren(_effectParticles);
        foreach (var particles in _effectParticles) particles.Play();
    }
}
