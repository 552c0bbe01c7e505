using System.Numerics;
using Brickfall.Runtime;

namespace Brickfall.Phone.AdNetworks;

/// <summary>Builds the parts of the sandbox ads' looks, in the 720×1280 reference canvas.</summary>
internal static class AdViewKit
{
    public static readonly Color Badge = Color.FromBytes(255, 196, 40);
    public static readonly Color BadgeText = Color.FromBytes(40, 30, 0);
    public static readonly Color Bar = new(0, 0, 0, 0.55f);
    public static readonly Color Light = Color.FromBytes(245, 245, 250);

    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Color color, float roundness = 0) =>
        UiParts.Panel(parent, name, position, size, color, roundness > 0 ? Sprite.Rounded(roundness) : Sprite.Square, anchor, pivot);

    public static Text Label(Transform parent, string name, string content, Vector2 size, float fontSize, Color color, bool bold = false,
        TextAnchor alignment = TextAnchor.MiddleCenter) =>
        UiParts.Label(parent, name, content, Vector2.Zero, size, fontSize, color, bold, alignment);

    /// <summary>The yellow "Ad" mark every sandbox ad carries.</summary>
    public static Image AdBadge(Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, float height = 28)
    {
        var badge = Panel(parent, "AdBadge", anchor, pivot, position, new Vector2(height * 1.6f, height), Badge, 0.3f);
        badge.RaycastTarget = false;
        Label(badge.Transform, "Label", "Ad", new Vector2(height * 1.6f, height), height * 0.7f, BadgeText, bold: true);
        return badge;
    }

    /// <summary>A round button with a label.</summary>
    public static Button RoundButton(Transform parent, string name, string label, Vector2 anchor, Vector2 position, float size, Color color, Color labelColor)
    {
        var image = Panel(parent, name, anchor, new Vector2(0.5f), position, new Vector2(size), color, 1f);
        image.Sprite = Sprite.Disc;
        Label(image.Transform, "Label", label, new Vector2(size), size * 0.5f, labelColor, bold: true);
        var button = image.GameObject.AddComponent<Button>();
        return button;
    }

    /// <summary>
    /// A clear layer over the whole parent that takes taps for <paramref name="onTap"/>; being see-through, the
    /// button's press tint never shows on the ad.
    /// </summary>
    public static Button TapArea(Transform parent, Action onTap)
    {
        var rect = new GameObject("TapArea", rect: true, parent).RectTransform!;
        rect.Stretch();
        rect.GameObject.AddComponent<Image>().Color = new Color(1, 1, 1, 0);
        var button = rect.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(onTap);
        return button;
    }

    public static RawImage Picture(Transform parent, string name, string path)
    {
        var rect = new GameObject(name, rect: true, parent).RectTransform!;
        rect.Stretch();
        var picture = rect.GameObject.AddComponent<RawImage>();
        picture.TexturePath = path;
        return picture;
    }
}
