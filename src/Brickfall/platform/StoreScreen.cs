using Brickfall.Phone;
using Brickfall.Runtime;

namespace Brickfall.Platform;

/// <summary>
/// What a player sees of the phone's store page over the game: whether one is up, its "Install" button while it can
/// still be tapped, and the way back.
/// </summary>
public static class StoreScreen
{
    /// <summary>A store page covers the game.</summary>
    public static bool IsUp => EmulatedStore.OpenPage is { } page && page.IsAlive();

    /// <summary>The package of the page up, or empty.</summary>
    public static string PackageId => IsUp ? EmulatedStore.OpenPage!.PackageId : "";

    /// <summary>The "Install" button, while the app is not yet on the phone.</summary>
    public static Transform? InstallButton =>
        IsUp && EmulatedStore.OpenPage!.InstallButton is { Interactable: true } button && button.GameObject.ActiveInHierarchy ? button.Transform : null;

    /// <summary>The back arrow of the page's bar.</summary>
    public static Transform? BackButton =>
        IsUp && EmulatedStore.OpenPage!.BackButton is { } button && button.GameObject.ActiveInHierarchy ? button.Transform : null;
}
