namespace Brickfall.Save;

/// <summary>The player's switches: sound, music and the aiming guide.</summary>
public sealed class DataSettingSave
{
    /// <summary>Sound effects and button clicks on.</summary>
    public bool sound = true;
    /// <summary>Background music on.</summary>
    public bool music = true;
    /// <summary>The dotted path to the first wall or brick while aiming. Saves written before it existed read as on.</summary>
    public bool trajectory = true;
}
