using System.Numerics;
using Brickfall.Runtime;
using Brickfall.UI;

namespace Brickfall.Scenes;

/// <summary>
/// "UIGDPRConfirmDialog" (card 620×980): title, a 540×620 scroll view centred at y +40 holding the consent text as
/// lines of 32 units from a 12-unit top margin, a scroll hint at y −300 and the buttons "Disagree" and "Agree" at x ∓140.
/// </summary>
public static class ConsentDialogBuilder
{
    public const float CardHeight = 980f;
    private const float CardWidth = 620f;
    public static readonly Vector2 ViewSize = new(540, 620);
    public const float ViewY = 40f;
    public const float LineHeight = 32f;
    private const float TopMargin = 12f;

    /// <summary>The consent text, one entry per line; the renderer does not wrap, so each line fits the 500-unit width at size 23.</summary>
    public static readonly string[] ConsentLines =
    [
        "Brickfall is free to play. To keep it free,",
        "we show ads and count how the game is used.",
        "",
        "With your consent, our ad partners (AdMob,",
        "Audience Network, Unity Ads and Vungle) may",
        "use the advertising ID of your device to",
        "show ads that suit your interests, and our",
        "analytics partner may count how the game is",
        "played.",
        "",
        "Without your consent you still see ads, but",
        "they are not personalised.",
        "",
        "What is used:",
        "•  the advertising ID of the device",
        "•  the device model and system",
        "•  the country of your network",
        "•  which ads you saw or tapped",
        "",
        "What is never used:",
        "•  your name, contacts or photos",
        "•  your exact location",
        "",
        "You can change your choice at any time in",
        "the game's options.",
        "",
        "Tap Agree to allow personalised ads and",
        "analytics, or Disagree to refuse them.",
    ];

    public static GameObject Build()
    {
        var (dialog, card) = DialogKit.FloatDialog<UIGDPRConfirmDialog>("UIGDPRConfirmDialog", new Vector2(CardWidth, CardHeight));
        DialogKit.Title(card, "Your Privacy", TipLayout.TitleRow(CardHeight));

        var view = UiKit.Panel(card, "ScrollView", new Vector2(0, ViewY), ViewSize, Palette.Playfield, Sprite.Rounded(0.04f));
        var content = UiKit.Rect(view.Transform, "Content", Vector2.Zero, new Vector2(500, TopMargin * 2 + ConsentLines.Length * LineHeight), new Vector2(0.5f, 1f));
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchoredPosition = Vector2.Zero;
        for (var i = 0; i < ConsentLines.Length; i++)
        {
            var line = UiKit.Label(content, "Line" + (i + 1), ConsentLines[i], new Vector2(0, -TopMargin - (i + 0.5f) * LineHeight),
                new Vector2(500, LineHeight - 2), 23, Palette.Text, alignment: TextAnchor.MiddleLeft, anchor: new Vector2(0.5f, 1f));
            line.BestFit = true;
        }
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        view.GameObject.AddComponent<ScrollLineClip>().Content = content;
        dialog.mScrollRect = scroll;

        UiKit.Label(card, "ScrollHint", "Drag or scroll the text to read it all", new Vector2(0, ViewY - ViewSize.Y / 2 - 30), new Vector2(480, 36), 22, Palette.TextDim);

        // The dialog registers its own handlers on these two buttons when it is created.
        var y = TipLayout.ButtonRow(CardHeight);
        dialog.mDisagreeBtn = DialogKit.Button(card, "DisagreeBtn", "Disagree", new Vector2(-140, y), new Vector2(250, 84), DialogKit.Neutral, () => { });
        dialog.mAgreeBtn = DialogKit.Button(card, "AgreeBtn", "Agree", new Vector2(140, y), new Vector2(250, 84), DialogKit.Positive, () => { });
        return dialog.GameObject;
    }
}
