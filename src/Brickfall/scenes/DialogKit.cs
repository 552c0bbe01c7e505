using System.Numerics;
using Brickfall.Runtime;
using Brickfall.UI;

namespace Brickfall.Scenes;

/// <summary>
/// The look every dialog shares: a dimmed backdrop that takes every pointer hit beneath it, a rounded card with a title,
/// and the show animation (the backdrop fades in, then the card pops from 85 % to full size). Closing plays it backwards.
/// </summary>
public static class DialogKit
{
    public static readonly Color Card = Color.FromBytes(40, 44, 70);
    public static readonly Color CardEdge = Color.FromBytes(70, 76, 118);
    public static readonly Color Primary = Color.FromBytes(70, 150, 255);
    public static readonly Color Positive = Color.FromBytes(60, 190, 120);
    public static readonly Color Neutral = Color.FromBytes(86, 92, 130);
    public static readonly Color Warm = Color.FromBytes(255, 170, 40);
    public static readonly Color Danger = Color.FromBytes(230, 80, 90);

    /// <summary>How dark the backdrop of an ordinary dialog is.</summary>
    public const float BackdropDim = 0.6f;

    /// <summary>A backdrop dark enough that a dialog beneath does not show through beside the card.</summary>
    public const float OpaqueBackdropDim = 0.88f;

    /// <summary>A float dialog's root (stretched over the canvas, dimmed by <paramref name="dim"/>) with its card; wires the two show animations.</summary>
    public static (T Dialog, RectTransform Card) FloatDialog<T>(string name, Vector2 cardSize, float dim = BackdropDim) where T : UIDialog, new()
    {
        var root = new GameObject(name, rect: true);
        root.RectTransform!.Stretch();
        var backdrop = root.AddComponent<Image>();
        backdrop.Color = new Color(0, 0, 0, dim);
        var fade = root.AddComponent<CanvasGroup>();
        var dialog = root.AddComponent<T>();
        var card = CardPanel(root.Transform, cardSize);
        dialog.anims = [FadeIn(root, fade), PopIn(card.GameObject)];
        return (dialog, card);
    }

    /// <summary>The rounded card with a thin lighter edge.</summary>
    public static RectTransform CardPanel(Transform parent, Vector2 size)
    {
        var edge = UiKit.Panel(parent, "Card", Vector2.Zero, size + new Vector2(6), CardEdge, Sprite.Rounded(0.09f));
        UiKit.Panel(edge.Transform, "Face", Vector2.Zero, size, Card, Sprite.Rounded(0.085f)).RaycastTarget = false;
        return edge.Rect;
    }

    public static TweenAnimation FadeIn(GameObject on, IFadable target, float seconds = 0.15f)
    {
        var anim = on.AddComponent<TweenAnimation>();
        anim.Kind = TweenAnimationKind.Fade;
        anim.FadeTarget = target;
        anim.From = Vector3.Zero;
        anim.To = Vector3.One;
        anim.Duration = seconds;
        anim.Ease = Ease.OutQuad;
        return anim;
    }

    public static TweenAnimation PopIn(GameObject on, float seconds = 0.22f) =>
        UiKit.ScaleAnim(on, new Vector3(0.85f, 0.85f, 1f), Vector3.One, seconds, Ease.OutBack);

    public static Text Title(Transform card, string text, float y, float size = 46) =>
        UiKit.Label(card, "Title", text, new Vector2(0, y), new Vector2(480, 64), size, Palette.Text, bold: true);

    public static Text Body(Transform card, string text, float y, float height = 120, float size = 28) =>
        UiKit.Label(card, "Body", text, new Vector2(0, y), new Vector2(480, height), size, Palette.TextDim);

    /// <summary>A rounded button with a bold label that plays the click sound and then runs <paramref name="onClick"/>.</summary>
    public static UIButton Button(Transform parent, string name, string label, Vector2 position, Vector2 size, Color color, Action onClick, float fontSize = 32)
    {
        var image = UiKit.Panel(parent, name, position, size, color, Sprite.Rounded(0.45f));
        UiKit.Label(image.Transform, "Label", label, Vector2.Zero, size - new Vector2(24, 10), fontSize, Color.White, bold: true);
        var button = image.GameObject.AddComponent<UIButton>();
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A labelled on/off switch: a pill whose knob shows while on.</summary>
    public static Toggle Switch(Transform parent, string name, string label, Vector2 position)
    {
        var row = UiKit.Rect(parent, name, position, new Vector2(460, 70));
        UiKit.Label(row, "Label", label, new Vector2(-70, 0), new Vector2(300, 60), 32, Palette.Text, alignment: TextAnchor.MiddleLeft);
        var track = UiKit.Panel(row, "Track", new Vector2(160, 0), new Vector2(110, 56), Neutral, Looks.Pill);
        // The off knob lies under the "on" overlay, which covers it while the switch is on.
        var off = UiKit.Panel(track.Transform, "OffKnob", new Vector2(-27, 0), new Vector2(46, 46), Palette.TextDim, Sprite.Disc);
        off.RaycastTarget = false;
        var on = UiKit.Panel(track.Transform, "On", Vector2.Zero, new Vector2(110, 56), Positive, Looks.Pill);
        on.RaycastTarget = false;
        var knob = UiKit.Panel(on.Transform, "Knob", new Vector2(27, 0), new Vector2(46, 46), Color.White, Sprite.Disc);
        knob.RaycastTarget = false;
        var toggle = track.GameObject.AddComponent<Toggle>();
        toggle.Checkmark = on;
        return toggle;
    }
}
