using Brickfall.Runtime;

namespace Brickfall.Bench;

/// <summary>Everything a frame's drawing does short of painting: the scene turned into its draw list.</summary>
internal sealed class DrawListRenderer : IFrameRenderer
{
    public DrawList List { get; } = new();

    public void Render(Engine engine) => SceneDrawer.Collect(engine, List);
}
