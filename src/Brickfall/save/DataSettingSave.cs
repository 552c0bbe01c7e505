namespace Brickfall.Save;

/// <summary>The player's sound switches.</summary>
public sealed class DataSettingSave
{
    /// <summary>Sound effects and button clicks on.</summary>
    public bool sound = true;
    /// <summary>Background music on.</summary>
    public bool music = true;
}
