/*
 * Ties the template names of the tips and dialogs to the methods that build them. Register hands
 * the builders over as method groups and calls none of them itself.
 */
using Brickfall.Runtime;
using Brickfall.UI;

namespace Brickfall.Scenes;

/// <summary>The templates of the tips, the rating tip, the quit window, the consent dialog, the More list with its items, and the two promotion dialogs.</summary>
public static class TipTemplates
{
    /// <summary>
    /// A new template needs a line here that pairs its name with its builder.
    /// </summary>
    public static void Register(Templates templates)
    {
        templates.Register("Prefabs/UITipGetGift", GiftTipBuilder.Build);
        templates.Register("Prefabs/UITipNoStars", SmallTipBuilders.NoStars);
        templates.Register("Prefabs/UITipPropsGuide", PropsGuideBuilder.Build);
        templates.Register("Prefabs/UITipGuide", GuideTipBuilder.Build);
        templates.Register("Prefabs/UITipRate", RateTipBuilder.Build);
        templates.Register("Prefabs/UITipVideoOpen", SmallTipBuilders.VideoOpen);
        templates.Register("Prefabs/UITipVideoUnavailable", SmallTipBuilders.VideoUnavailable);
        templates.Register("Prefabs/UIQuitWindow", SmallTipBuilders.QuitWindow);
        templates.Register("Prefabs/UITipLeaveBoard", SmallTipBuilders.LeaveBoard);
        templates.Register("Prefabs/UIGDPRConfirmDialog", ConsentDialogBuilder.Build);
        templates.Register("Prefabs/UIMore", MoreListBuilder.Build);
        // This name is used whole, so the constant has to carry any folder prefix itself.
        templates.Register(UIMoreListItem.Template, MoreListItemBuilder.Build);
        // Here and in the next line the folder is added on the spot, so these constants must hold
        // the bare name; otherwise the prefix would be doubled.
        templates.Register("Prefabs/" + Promo.SelfAdWrapper.InterstitialTemplate, AdsWindowBuilder.Build);
        templates.Register("Prefabs/" + Ads.AdSdk.SelfAdQuitTemplate, AdQuitBuilder.Build);
    }
}
