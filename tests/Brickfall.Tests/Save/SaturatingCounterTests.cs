/*
 * Checks that counters stop at the ends of the int range instead of wrapping around, first on
 * Counter itself and then through the stores that use it. The second test puts the counters at
 * int.MaxValue, raises one of them twice, and expects the same value both in memory and in the
 * saved text.
 */
using Brickfall.Runtime;
using Brickfall.Save;
using Brickfall.Tests.Support;
using Brickfall.UI;

namespace Brickfall.Tests.Save;

public sealed class SaturatingCounterTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Theory]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 2, 5, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(40, -41, -1)]
    [InlineData(7, 3, 10)]
    public void AddStopsAtTheEndsOfTheRange(int value, int amount, int expected)
    {
        Assert.Equal(expected, Counter.Add(value, amount));
        // Subtracting the negated amount must agree with adding it: 40 + -41 and 40 - 41 both give
        // -1.
        Assert.Equal(expected, Counter.Subtract(value, -amount));
    }

    [Theory]
    [InlineData("coins")]
    [InlineData("balls")]
    [InlineData("playtimes")]
    [InlineData("wintimes")]
    [InlineData("askedRateTime")]
    public void ACounterAtItsTopStaysThereAndIsSavedSo(string counter)
    {
        const int top = int.MaxValue;
        PlayerPrefs.SetString(DataStatistics.keyData, $$"""{"isRated":false,"playtimes":{{top}},"wintimes":{{top}}}""");
        PlayerPrefs.SetString(RateController.SaveName, $$"""{"isRated":false,"askedRateTime":{{top}}}""");
        var user = DataUser.Instance!;
        // Set on the live record, unlike the other two records, which are seeded as text before
        // their instances are first read.
        user.dataUserSave.coins = top;
        user.dataUserSave.ballNum = top;
        var rate = RateController.Instance!;
        rate.isShowSelfAd = () => true;

        (Func<int> read, string key) = counter switch
        {
            "coins" => (Do(() => user.AddCoin(), () => user.GetDataUser().coins), DataUser.DataUserSaveName),
            "balls" => (Do(() => user.AddBalls(3), () => user.GetDataUser().ballNum), DataUser.DataUserSaveName),
            "playtimes" => (Do(() => DataStatistics.Instance!.StartBattle(), () => DataStatistics.Instance!.playTimes), DataStatistics.keyData),
            "wintimes" => (Do(() => DataStatistics.Instance!.WinBattle(), () => DataStatistics.Instance!.winTimes), DataStatistics.keyData),
            _ => (Do(() => rate.IsShowRate(), () => rate.askedRateTime), RateController.SaveName),
        };

        Assert.Equal(top, read());
        // The case names match the JSON member names except "balls", which is stored as ballNum.
        Assert.Contains($"\"{counter.Replace("balls", "ballNum")}\":{top}", PlayerPrefs.GetString(key), StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs the change twice at once, while the switch arm is evaluated, and hands back the reader
    /// for the later check.
    /// </summary>
    private static Func<int> Do(Action add, Func<int> read)
    {
        add();
        add();
        return read;
    }
}
