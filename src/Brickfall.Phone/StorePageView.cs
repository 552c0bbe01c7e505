using System.Numerics;
using Brickfall.Runtime;

namespace Brickfall.Phone;

/// <summary>
/// The store page on a canvas of its own above the game's: a bar with the way back, the app's icon, title and
/// description, and the "Install" button, which turns into "Installed" once the app is on the phone. The game is held
/// while the page is up, as a phone stops the app that left for its store; the back key leaves the store like the arrow.
/// </summary>
public sealed class StorePageView : Component
{
    private static readonly Color Page = Color.FromBytes(248, 249, 251);
    private static readonly Color Bar = Color.FromBytes(255, 255, 255);
    private static readonly Color Ink = Color.FromBytes(32, 33, 36);
    private static readonly Color InkDim = Color.FromBytes(95, 99, 104);
    private static readonly Color Green = Color.FromBytes(1, 135, 95);
    private static readonly Color Grey = Color.FromBytes(189, 193, 198);

    public string PackageId { get; private set; } = "";
    public Button? InstallButton { get; private set; }
    public Button? BackButton { get; private set; }
    public Text? InstallLabel { get; private set; }

    private IDisposable? _hold;

    internal static StorePageView Build(string packageId, StorePage page, bool installed)
    {
        var root = new GameObject("(phone) Store", rect: true);
        // In the overlay the page gets its frames and the pointer while the game under it is held.
        Engine.Current.SceneManager.MoveToOverlay(root);
        root.AddComponent<Canvas>();
        var view = root.AddComponent<StorePageView>();
        view.PackageId = packageId;
        var screen = root.RectTransform!;

        UiParts.Panel(screen, "Page", Vector2.Zero, Canvas.ReferenceResolution, Page);
        UiParts.Panel(screen, "Bar", new Vector2(0, 590), new Vector2(720, 100), Bar);
        view.BackButton = UiParts.Panel(screen, "BackBtn", new Vector2(-310, 590), new Vector2(90, 90), Bar).GameObject.AddComponent<Button>();
        UiParts.Label(view.BackButton.Transform, "Label", "←", Vector2.Zero, new Vector2(80, 80), 54, Ink, bold: true);
        view.BackButton.OnClick.AddListener(EmulatedStore.Back);
        UiParts.Label(screen, "Store", "Store", new Vector2(-140, 590), new Vector2(260, 60), 36, Ink, bold: true, TextAnchor.MiddleLeft);

        var frame = UiParts.Panel(screen, "IconFrame", new Vector2(-220, 400), new Vector2(200, 200), Grey, Sprite.Rounded(0.2f));
        var icon = UiParts.Rect(frame.Transform, "Icon", Vector2.Zero, new Vector2(192, 192)).GameObject.AddComponent<RawImage>();
        icon.Cover = true;
        icon.TexturePath = page.IconPath;
        var title = UiParts.Label(screen, "Title", page.Title, new Vector2(110, 430), new Vector2(420, 90), 42, Ink, bold: true, TextAnchor.MiddleLeft);
        title.BestFit = true;
        UiParts.Label(screen, "Maker", packageId, new Vector2(110, 360), new Vector2(420, 40), 24, Green, alignment: TextAnchor.MiddleLeft).BestFit = true;

        var install = UiParts.Panel(screen, "InstallBtn", new Vector2(0, 200), new Vector2(640, 96), Green, Sprite.Rounded(0.3f));
        view.InstallButton = install.GameObject.AddComponent<Button>();
        view.InstallButton.OnClick.AddListener(EmulatedStore.Install);
        view.InstallLabel = UiParts.Label(install.Transform, "Label", "Install", Vector2.Zero, new Vector2(600, 80), 36, Color.White, bold: true);

        UiParts.Label(screen, "AboutTitle", "About this game", new Vector2(0, 80), new Vector2(640, 50), 32, Ink, bold: true, TextAnchor.MiddleLeft);
        UiParts.Label(screen, "Description", page.Description, new Vector2(0, -80), new Vector2(640, 260), 28, InkDim, alignment: TextAnchor.UpperLeft).Wrap = true;
        if (installed) view.ShowInstalled();
        view._hold = Engine.Current.HoldGame();
        return view;
    }

    internal void ShowInstalled()
    {
        if (InstallLabel is not null) InstallLabel.Content = "Installed";
        if (InstallButton is null) return;
        InstallButton.Interactable = false;
        if (InstallButton.GameObject.GetComponent<Image>() is { } face) face.Color = Grey;
    }

    protected override void Update()
    {
        if (Input.BackKeyDown()) EmulatedStore.Back();
    }

    protected override void OnDestroy() => _hold?.Dispose();

    internal void Close()
    {
        _hold?.Dispose();
        _hold = null;
        Destroy(GameObject);
    }
}
