using Brickfall.Runtime;
using Brickfall.Save;

namespace Brickfall.UI;

/// <summary>The rating tip: five star toggles; switching one on rates the game with that many stars and closes the tip.</summary>
public class UITipRate : UIFloatDialog
{
    private const int StarCount = 5;
    private const int RatingCoins = 5;

    /// <summary>The five stars, in order.</summary>
    public List<Toggle>? mStars;
    /// <summary>The star handlers are registered.</summary>
    public bool init;

    // A second star tapped during the close animation would rate and pay again.
    private bool _marked;

    /// <summary>Registers the star handlers, only when the template has exactly five stars.</summary>
    public void Init()
    {
        if (mStars is not { Count: StarCount }) return;
        mStars[0].OnValueChanged.AddListener(StarOne);
        mStars[1].OnValueChanged.AddListener(StarTow);
        mStars[2].OnValueChanged.AddListener(StarThree);
        mStars[3].OnValueChanged.AddListener(StarFour);
        mStars[4].OnValueChanged.AddListener(StarFive);
        init = true;
    }

    public override void BeforeShow()
    {
        if (!init) Init();
        _marked = false;
        if (mStars is null) return;
        foreach (var star in mStars) star.IsOn = false;
    }

    public void StarOne(bool ison) { if (ison) StarMark(1); }
    public void StarTow(bool ison) { if (ison) StarMark(2); }
    public void StarThree(bool ison) { if (ison) StarMark(3); }
    public void StarFour(bool ison) { if (ison) StarMark(4); }
    public void StarFive(bool ison) { if (ison) StarMark(5); }

    public void StarMark(int num)
    {
        if (_marked) return;
        _marked = true;
        Debug.Log("Starnum: " + num);
        RateController.Instance?.Rate(num);
        DataUser.Instance?.AddCoins(RatingCoins);
        Close(true);
    }
}
