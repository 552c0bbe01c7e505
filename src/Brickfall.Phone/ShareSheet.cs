using System.Numerics;
using Brickfall.Runtime;

namespace Brickfall.Phone;

/// <summary>
/// The phone's share sheet, drawn over the game on a canvas of its own: the link to share, "Share" and "Cancel".
/// Either button closes the sheet and reports the result once: (no error, not cancelled) or (no error, cancelled).
/// </summary>
public sealed class ShareSheet : Component
{
    public const string ObjectName = "ShareSheet";
    public const string ShareButtonName = "ShareButton";
    public const string CancelButtonName = "CancelButton";

    private static readonly Color Backdrop = new(0f, 0f, 0f, 0.55f);
    private static readonly Color Panel = Color.FromBytes(245, 246, 250);
    private static readonly Color Ink = Color.FromBytes(40, 44, 60);
    private static readonly Color LinkInk = Color.FromBytes(40, 90, 200);
    private static readonly Color ShareBlue = Color.FromBytes(24, 119, 242);
    private static readonly Color CancelGrey = Color.FromBytes(210, 213, 222);

    private Action<string?, bool>? _onResult;

    /// <summary>The link the sheet shows.</summary>
    public string Link { get; private set; } = "";

    public Button? ShareButton { get; private set; }
    public Button? CancelButton { get; private set; }

    /// <summary>Opens a sheet for <paramref name="link"/>; <paramref name="onResult"/> gets (error, cancelled) once.</summary>
    public static ShareSheet Open(string link, Action<string?, bool> onResult)
    {
        var root = new GameObject(ObjectName, rect: true);
        // The phone's own sheet lies over everything the app draws, its banner included.
        Engine.Current.SceneManager.MoveToOverlay(root);
        root.AddComponent<Canvas>();
        var sheet = root.AddComponent<ShareSheet>();
        sheet.Link = link;
        sheet._onResult = onResult;
        sheet.Build(root.RectTransform!);
        Debug.Log($"Phone: share sheet open for {link}");
        return sheet;
    }

    private void Build(RectTransform root)
    {
        // The backdrop takes every tap, so nothing of the game underneath reacts while the sheet is up.
        var backdrop = Widget("Backdrop", root);
        backdrop.Stretch();
        backdrop.GameObject.AddComponent<Image>().Color = Backdrop;

        var panel = Widget("Panel", root);
        panel.AnchorMin = new Vector2(0, 0);
        panel.AnchorMax = new Vector2(1, 0);
        panel.Pivot = new Vector2(0.5f, 0);
        panel.SizeDelta = new Vector2(0, 460);
        panel.GameObject.AddComponent<Image>().Color = Panel;

        Label(panel, "Title", "Share a link", 44, Ink, y: 380, height: 70, bold: true);
        Label(panel, "Link", Link, 30, LinkInk, y: 290, height: 80, bold: false);
        ShareButton = MakeButton(panel, ShareButtonName, "Share", ShareBlue, Color.White, x: 165, Finish(null, false));
        CancelButton = MakeButton(panel, CancelButtonName, "Cancel", CancelGrey, Ink, x: -165, Finish(null, true));
    }

    private Action Finish(string? error, bool cancelled) => () =>
    {
        if (_onResult is not { } report) return;
        _onResult = null;
        Debug.Log(cancelled ? "Phone: share sheet cancelled" : $"Phone: link shared: {Link}");
        Destroy(GameObject);
        report(error, cancelled);
    };

    private static RectTransform Widget(string name, RectTransform parent) => new GameObject(name, rect: true, parent).RectTransform!;

    private static void Label(RectTransform panel, string name, string content, float size, Color color, float y, float height, bool bold)
    {
        var rect = Widget(name, panel);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0);
        rect.SizeDelta = new Vector2(640, height);
        rect.AnchoredPosition = new Vector2(0, y);
        var text = rect.GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Bold = bold;
    }

    private static Button MakeButton(RectTransform panel, string name, string caption, Color fill, Color ink, float x, Action onClick)
    {
        var rect = Widget(name, panel);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0);
        rect.SizeDelta = new Vector2(280, 100);
        rect.AnchoredPosition = new Vector2(x, 120);
        rect.GameObject.AddComponent<Image>().Color = fill;
        var button = rect.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        var label = Widget("Label", rect);
        label.Stretch();
        var text = label.GameObject.AddComponent<Text>();
        text.Content = caption;
        text.FontSize = 40;
        text.Bold = true;
        text.Color = ink;
        return button;
    }
}
