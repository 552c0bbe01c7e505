namespace Brickfall.Runtime;

/// <summary>Fades a whole subtree and can keep pointer hits from reaching it.</summary>
public sealed class CanvasGroup : Component, IFadable
{
    public float Alpha { get; set; } = 1f;
    /// <summary>When false, nothing in the subtree can be hit.</summary>
    public bool BlocksRaycasts { get; set; } = true;
    EngineObject IFadable.FadeOwner => GameObject;
}
