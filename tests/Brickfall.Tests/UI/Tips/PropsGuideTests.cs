/*
 * Tests which pickup panel the props guide shows, both when it is opened for a type and when Init
 * is called again on an open guide.
 */
namespace Brickfall.Tests.UI.Tips;

public class PropsGuideTests
{
    /// <summary>
    /// "Coin" and "faker" match no pickup, as names are case-sensitive, so the template's own state
    /// remains, with AddBall on.
    /// </summary>
    [Theory]
    [InlineData("AddBall", true, false, false)]
    [InlineData("DoubleLife", false, true, false)]
    [InlineData("Faker", false, false, true)]
    [InlineData("Coin", true, false, false)]
    [InlineData("faker", true, false, false)]
    public void Init_shows_only_the_named_pickup_and_leaves_the_template_panels_for_any_other_name(string type, bool addBall, bool doubleLife, bool faker)
    {
        using var f = new TipsFixture();

        f.Root.ShowPropsGuide(type);
        f.Settle();

        var tip = f.Root.uiPropsGuide!;
        Assert.Equal(addBall, tip.mAddBall!.ActiveSelf);
        Assert.Equal(doubleLife, tip.mDoubleLife!.ActiveSelf);
        Assert.Equal(faker, tip.mFaker!.ActiveSelf);
    }

    [Fact]
    public void A_later_type_switches_the_shown_panel()
    {
        using var f = new TipsFixture();
        f.Root.ShowPropsGuide("Faker");
        f.Settle();
        var tip = f.Root.uiPropsGuide!;

        // The Faker panel is on at this point, so Init has to switch it off as well as turn the
        // new one on.
        tip.Init("DoubleLife");

        Assert.False(tip.mAddBall!.ActiveSelf);
        Assert.True(tip.mDoubleLife!.ActiveSelf);
        Assert.False(tip.mFaker!.ActiveSelf);
    }
}
