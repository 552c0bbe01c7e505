/*
 * Lets an Autoplayer component play the real game through the fixture's input and checks the state
 * it leaves behind. The bot is attached to the first root object of the active scene, given the
 * input and a turn limit, and then driven frame by frame until the engine reports a quit request.
 * The loops have frame caps, so a stuck bot ends in a failed assertion with its summary instead of
 * a hang.
 */
using System.Text.Json;
using Brickfall.Ads;
using Brickfall.Gameplay;
using Brickfall.Promo;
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
        // The save is read back as raw JSON, so the stored property names and number codes are
        // tested as well as the values.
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
        // The floor index counts from zero, so a board at index 39 must have saved 40 rows.
        Assert.Equal(g.Board.mCurrentFloorIndex + 1, rows.Count);
    }

    [Fact]
    public void The_autoplayer_answers_a_consent_dialog_that_opens_over_the_game_and_plays_on()
    {
        using var g = new GameFixture(seed: 3, startAtHome: true);
        var bot = g.Engine.SceneManager.ActiveScene.RootObjects[0].AddComponent<Autoplayer>();
        bot.Input = g.Input;
        bot.TurnLimit = 3;
        // The count carries over into the second loop: reaching the game may take 1,800 frames,
        // and the whole test 18,000.
        var frames = 0;
        while (!(g.Game.IsShow() && g.Ui.mCurrentTopDialog == g.Game) && frames++ < 60 * 30) g.Frames(1);
        Assert.True(g.Game.IsShow());
        // The flags and the first-show setting must be in place before ShowGDPRDialog, which the
        // test expects to open a dialog.
        var gate = WatchDog.Instance!;
        gate.isInit = true;
        gate.isDog = false;
        gate.isTeu = true;
        DataGDPRConfirm.Instance!.SetGDPRFirstShow(true);

        AdLogicManager.Instance!.ShowGDPRDialog(g.Ui.canvas!.Transform);
        var dialog = AdLogicManager.Instance.startUpConsentDialog;
        Assert.NotNull(dialog);
        while (!g.Engine.QuitRequested && frames++ < 60 * 60 * 5) g.Frames(1);

        // Nothing in the test answers the dialog, so its closing and the stored agreement must
        // come from the bot.
        Assert.False(dialog.IsAlive());
        Assert.True(DataGDPRConfirm.Instance.GetGDPRAgreeState());
        Assert.True(g.Engine.QuitRequested, bot.Summary());
        Assert.Equal(3, bot.Turns);
    }
}
