using Brickfall.Phone;

namespace Brickfall.Platform;

/// <summary>
/// Lets the game tell the phone's store what to show of the apps it links to: the store asks the source by
/// package name when one of its pages opens. Only the emulated phone has such a store; elsewhere links go to the system.
/// </summary>
public static class AppStorePages
{
    public static void SetSource(Func<string, AppStorePage?>? source) =>
        EmulatedStore.PageSource = source is null
            ? null
            : id => source(id) is { } page ? new StorePage(page.Title, page.Description, page.IconPath) : null;
}
