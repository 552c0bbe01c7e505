using System.Text.Json;
using Brickfall.Gameplay;
using Brickfall.Runtime;
using Brickfall.Save;
using Brickfall.Tests.Support;
using Xunit.Abstractions;

namespace Brickfall.Tests.Gameplay;

public class AutoplayTests(ITestOutputHelper output)
{
    [Fact]
    public void Autoplay_plays_whole_turns_and_leaves_a_consistent_save()
    {
        using var g = new GameFixture(seed: 3);
        var bot = g.Engine.SceneManager.ActiveScene.RootObjects[0].AddComponent<Autoplayer>();
        bot.Input = g.Input;
        bot.TurnLimit = 40;
        var frames = 0;
        while (!g.Engine.QuitRequested && frames++ < 60 * 60 * 30) g.Frames(1);
        output.WriteLine(bot.Summary());

        Assert.True(g.Engine.QuitRequested, bot.Summary());
        Assert.Equal(40, bot.Turns);
        var saved = JsonSerializer.Deserialize<JsonElement>(PlayerPrefs.GetString(DataUser.DataUserSaveName));
        var rows = saved.GetProperty("boardList").EnumerateArray().ToList();
        Assert.NotEmpty(rows);
        Assert.All(rows, r =>
        {
            var cells = r.EnumerateArray().Select(c => c.GetInt32()).ToList();
            Assert.Equal(7, cells.Count);
            Assert.All(cells, c => Assert.Contains(c, new[] { 0, 1, 2, 3, 5, 6 }));
        });
        Assert.Equal(g.Game.mCurrentBallsNum, saved.GetProperty("ballNum").GetInt32());
        Assert.Equal(g.Board.mCurrentFloorIndex + 1, rows.Count);
    }
}
