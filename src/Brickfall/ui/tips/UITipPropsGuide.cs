using Brickfall.Runtime;

namespace Brickfall.UI;

/// <summary>The pickup guide: one explanation panel per pickup, of which <see cref="Init"/> shows one.</summary>
public class UITipPropsGuide : UIFloatDialog
{
    public const string AddBall = "AddBall";
    public const string DoubleLife = "DoubleLife";
    public const string Faker = "Faker";

    public GameObject? mAddBall;
    public GameObject? mDoubleLife;
    public GameObject? mFaker;

    /// <summary>Shows only the named pickup's panel; any other name leaves the panels as they are.</summary>
    public void Init(string type)
    {
        switch (type)
        {
            case AddBall: ShowOnly(mAddBall); break;
            case DoubleLife: ShowOnly(mDoubleLife); break;
            case Faker: ShowOnly(mFaker); break;
        }
    }

    private void ShowOnly(GameObject? panel)
    {
        mAddBall?.SetActive(panel == mAddBall);
        mDoubleLife?.SetActive(panel == mDoubleLife);
        mFaker?.SetActive(panel == mFaker);
    }
}
