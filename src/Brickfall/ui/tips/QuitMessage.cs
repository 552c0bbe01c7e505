using Brickfall.Save;

namespace Brickfall.UI;

/// <summary>What the quit dialogs say about the board: that it is saved only while a board is saved.</summary>
public static class QuitMessage
{
    public const string PlainSaved = "Your board is saved.\nCome back soon!";
    public const string PlainNoBoard = "Thanks for playing.\nCome back soon!";
    public const string PromotionSaved = "Your board is saved. While you are away,\ntry another of our games!";
    public const string PromotionNoBoard = "While you are away,\ntry another of our games!";

    public static bool BoardSaved => DataUser.Instance?.GetDataUser().boardList.Count > 0;

    public static string Plain => BoardSaved ? PlainSaved : PlainNoBoard;

    public static string WithPromotion => BoardSaved ? PromotionSaved : PromotionNoBoard;
}
