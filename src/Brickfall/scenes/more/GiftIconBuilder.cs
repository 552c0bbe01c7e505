using System.Numerics;
using Brickfall.Gameplay;
using Brickfall.Runtime;
using Brickfall.UI;

namespace Brickfall.Scenes;

/// <summary>
/// The gift icon: a breathing gift box (drawn from shapes, under the promoted app's icon when it shows one) with a
/// caption, hidden until the install-reward board is ready. Set to open the More list it reads "Gifts"; set to show
/// promotions it shows the promoted game's icon.
/// </summary>
public static class GiftIconBuilder
{
    public static UIGiftIcon Build(Transform parent, Vector2 position, bool showMoreDialog, string caption = "Gifts")
    {
        var slot = UiKit.Rect(parent, "GiftIcon", position, new Vector2(120, 150));
        var gift = slot.GameObject.AddComponent<UIGiftIcon>();
        gift.showMoreDialog = showMoreDialog;

        var root = UiKit.Rect(slot, "Gift", Vector2.Zero, new Vector2(120, 150));
        var button = UiKit.Panel(root, "GiftBtn", new Vector2(0, 14), new Vector2(112), DialogKit.CardEdge, Sprite.Rounded(0.28f));
        var pulse = UiKit.Rect(button.Transform, "Box", Vector2.Zero, new Vector2(112));
        pulse.GameObject.AddComponent<PickupPulse>();
        Box(pulse);
        var picture = UiKit.Rect(button.Transform, "Picture", Vector2.Zero, new Vector2(104)).GameObject.AddComponent<RawImage>();
        picture.Cover = true;
        picture.RaycastTarget = false;
        UiKit.Label(root, "Caption", caption, new Vector2(0, -60), new Vector2(120, 30), 22, Palette.Coin, bold: true);

        gift.uiGiftGo = root.GameObject;
        gift.uiGift = picture;
        gift.uiGiftBtn = button.GameObject.AddComponent<UIButton>();
        return gift;
    }

    private static void Box(Transform at)
    {
        TipIcons.Quiet(UiKit.Panel(at, "Body", new Vector2(0, -14), new Vector2(62, 46), DialogKit.Danger, Sprite.Rounded(0.12f)));
        TipIcons.Quiet(UiKit.Panel(at, "Lid", new Vector2(0, 14), new Vector2(72, 18), DialogKit.Danger, Sprite.Rounded(0.2f)));
        TipIcons.Quiet(UiKit.Panel(at, "RibbonV", new Vector2(0, -6), new Vector2(12, 64), Palette.Coin, Sprite.Square));
        TipIcons.Quiet(UiKit.Panel(at, "RibbonH", new Vector2(0, 14), new Vector2(72, 8), Palette.Coin, Sprite.Square));
        TipIcons.Quiet(UiKit.Panel(at, "BowL", new Vector2(-12, 30), new Vector2(22, 16), Palette.Coin, Sprite.Disc));
        TipIcons.Quiet(UiKit.Panel(at, "BowR", new Vector2(12, 30), new Vector2(22, 16), Palette.Coin, Sprite.Disc));
    }
}
