using System.Numerics;
using Brickfall.Runtime;
using Brickfall.UI;

namespace Brickfall.Scenes;

/// <summary>
/// The picture of a promotion dialog: a framed placeholder that stays when the picture cannot be loaded, and over it
/// the picture itself, cropped to fill the frame without distortion. A tap anywhere on it runs <paramref name="onTap"/>.
/// </summary>
public static class PromotionPicture
{
    public static RawImage Build(Transform parent, Vector2 position, Vector2 size, Action onTap)
    {
        var frame = TipIcons.Quiet(UiKit.Panel(parent, "PictureFrame", position, size + new Vector2(8), DialogKit.CardEdge, Sprite.Rounded(0.03f)));
        var placeholder = TipIcons.Quiet(UiKit.Panel(frame.Transform, "Placeholder", Vector2.Zero, size, Palette.Playfield, Sprite.Rounded(0.025f)));
        TipIcons.Brick(placeholder.Transform, new Vector2(0, 60), 120, "?");
        var note = UiKit.Label(placeholder.Transform, "Note", "Another game\nfrom our makers", new Vector2(0, -70), new Vector2(size.X - 40, 90), 30, Palette.TextDim);
        note.RaycastTarget = false;

        var picture = UiKit.Rect(frame.Transform, "AdImage", Vector2.Zero, size).GameObject.AddComponent<RawImage>();
        picture.Cover = true;
        picture.GameObject.AddComponent<UIButton>().OnClick.AddListener(onTap);
        return picture;
    }
}
