/*
 * Builds the template of one row in the list of games and stores its changeable parts (icon,
 * texts, button, both faces and their reward labels) in the fields of UIMoreListItem. Titles,
 * picture and amounts are left blank or at "+0" here. One button carries two faces stacked on the
 * same spot, so switching between "Install" and "Collect" means toggling which face is active.
 */
using System.Numerics;
using Brickfall.Runtime;
using Brickfall.UI;

namespace Brickfall.Scenes;

/// <summary>
/// "Prefabs/UIMoreListItem" (584×144): the game's icon (120, cropped to fill its frame) on the left, title and a
/// two-line description in the middle, and on the right the one button with its two faces: "Install" (blue) or
/// "Collect" (green), each with the coin and "+N".
/// </summary>
public static class MoreListItemBuilder
{
    /// <summary>
    /// ScrollListLayout reads the height from the row's SizeDelta to place the next row; the width
    /// leaves 8 units on each side of the 600-wide view.
    /// </summary>
    public static readonly Vector2 Size = new(584, 144);
    private static readonly Vector2 ButtonSize = new(150, 104);

    public static GameObject Build()
    {
        var go = new GameObject("UIMoreListItem", rect: true);
        go.RectTransform!.SizeDelta = Size;
        var root = TipIcons.Quiet(go.AddComponent<Image>());
        root.Sprite = Sprite.Rounded(0.14f);
        root.Color = DialogKit.Card;
        var item = root.GameObject.AddComponent<UIMoreListItem>();

        var frame = TipIcons.Quiet(UiKit.Panel(root.Transform, "IconFrame", new Vector2(-212, 0), new Vector2(120), DialogKit.CardEdge, Sprite.Rounded(0.2f)));
        UiKit.Label(frame.Transform, "Placeholder", "?", Vector2.Zero, new Vector2(100), 56, Palette.TextDim, bold: true);
        // The icon is 112 in a 120 frame, so 4 units of frame show all round. It comes after the
        // "?", which it covers once it has a picture.
        var icon = UiKit.Rect(frame.Transform, "Icon", Vector2.Zero, new Vector2(112)).GameObject.AddComponent<RawImage>();
        icon.Cover = true;
        icon.RaycastTarget = false;
        item.mImg = icon;

        item.mTitle = UiKit.Label(root.Transform, "Title", "", new Vector2(-8, 34), new Vector2(252, 44), 30, Palette.Text, bold: true, TextAnchor.MiddleLeft);
        item.mTitle.BestFit = true;
        item.mDesc = UiKit.Label(root.Transform, "Desc", "", new Vector2(-8, -20), new Vector2(252, 66), 21, Palette.TextDim, alignment: TextAnchor.UpperLeft);
        item.mDesc.BestFit = true;
        item.mDesc.Wrap = true;

        // Fully transparent: it only gives the button its area, while the faces inside it supply
        // the look.
        var hit = UiKit.Panel(root.Transform, "Btn", new Vector2(202, 0), ButtonSize, Color.FromBytes(0, 0, 0, 0));
        item.mBtn = hit.GameObject.AddComponent<UIButton>();
        (item.mBtnDownload, item.mRewardDownload) = Face(hit.Transform, "Download", "Install", DialogKit.Primary);
        (item.mBtnCollect, item.mRewardColect) = Face(hit.Transform, "Collect", "Collect", DialogKit.Positive);
        // The template starts as "Install"; leaving both faces active would draw one over the
        // other.
        item.mBtnCollect.SetActive(false);
        return root.GameObject;
    }

    /// <summary>
    /// Builds one face at the button's full size and returns its object, for toggling, with its
    /// reward label, for setting the amount.
    /// </summary>
    private static (GameObject Face, Text Reward) Face(Transform button, string name, string verb, Color color)
    {
        var face = TipIcons.Quiet(UiKit.Panel(button, name, Vector2.Zero, ButtonSize, color, Sprite.Rounded(0.3f)));
        UiKit.Label(face.Transform, "Verb", verb, new Vector2(0, 24), new Vector2(136, 40), 28, Color.White, bold: true);
        TipIcons.Coin(face.Transform, "Coin", new Vector2(-34, -22), 34);
        var reward = UiKit.Label(face.Transform, "Reward", "+0", new Vector2(28, -22), new Vector2(80, 38), 28, Palette.Coin, bold: true, TextAnchor.MiddleLeft);
        return (face.GameObject, reward);
    }
}
