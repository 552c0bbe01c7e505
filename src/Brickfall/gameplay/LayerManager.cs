using Brickfall.Save;

namespace Brickfall.Gameplay;

/// <summary>The physics layer numbers by which the game's components recognise each other.</summary>
public sealed class LayerManager : Singleton<LayerManager>
{
    /// <summary>The playfield's walls (the user-interface layer).</summary>
    public int LayerUI = 5;
    public int LayerBall = 8;
    public int LayerBrick = 9;
    /// <summary>Pickups.</summary>
    public int LayerProperty = 10;
    /// <summary>A called-back ball on its way down: it meets nothing but the landing edge.</summary>
    public int LayerRecalledBall = 11;

    /// <summary>The layer numbers without making the singleton (template builders run before any scene exists).</summary>
    public static class Numbers
    {
        public const int UI = 5;
        public const int Ball = 8;
        public const int Brick = 9;
        public const int Property = 10;
        public const int RecalledBall = 11;
    }
}
