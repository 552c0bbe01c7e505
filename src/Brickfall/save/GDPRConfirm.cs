namespace Brickfall.Save;

/// <summary>The data-protection consent state.</summary>
public sealed class GDPRConfirm
{
    /// <summary>The consent dialog has not been shown yet.</summary>
    public bool firstShow = true;
    /// <summary>The player agrees.</summary>
    public bool agree = true;
}
