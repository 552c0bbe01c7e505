using System.Globalization;
using Brickfall.Gameplay;
using Brickfall.Runtime;

namespace Brickfall.Bench;

/// <summary>
/// How long turns last in simulated time when the built-in player plays a seeded game headless: from the release that
/// fires until the board has been told to advance. Once as the autoplayer plays (it never calls balls back), once with a
/// player who presses "Call back" as soon as it comes in; the same seed, so the games are the same until the first press.
/// </summary>
internal static class TurnLengthMeasure
{
    public static void Run(int turns, int seed)
    {
        Print("autoplay", Measure(turns, seed, pressCallBack: false));
        Print("call_back_pressed", Measure(turns, seed, pressCallBack: true));
    }

    private static void Print(string kind, Figures f) =>
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"turn_length kind={kind} turns={f.Turns} longest_s={f.Longest:F2} p99_s={f.P99:F2} median_s={f.Median:F2} sim_s={f.SimSeconds:F0} presses={f.Presses}"));

    private static Figures Measure(int turns, int seed, bool pressCallBack)
    {
        using var session = new GameSession(1.0 / 60.0, seed);
        Engine engine = session.Engine;
        Player player = session.Game.mPlayer ?? throw new InvalidOperationException("No player.");
        Transform callBack = player.mBtnCallBack?.Transform ?? throw new InvalidOperationException("No call-back button.");
        var input = new ScriptedInput();
        engine.InputSource = input;
        var bot = new GameObject("Autoplayer").AddComponent<Autoplayer>();
        bot.Input = input;
        bot.TurnLimit = turns;

        var lengths = new List<double>(turns);
        double started = double.NaN;
        int presses = 0;
        bool pressedThisTurn = false;
        double simStart = engine.GameTime;
        const int maxFrames = 60 * 60 * 60 * 10;
        for (int i = 0; i < maxFrames && !engine.QuitRequested; i++)
        {
            engine.Frame();
            bool underWay = player.IsTurnUnderWay;
            if (underWay && double.IsNaN(started))
            {
                started = engine.GameTime;
                pressedThisTurn = false;
            }
            else if (!underWay && !double.IsNaN(started))
            {
                lengths.Add(engine.GameTime - started);
                started = double.NaN;
            }

            // A player who presses the button the frame it has come in fully.
            if (pressCallBack && underWay && !pressedThisTurn && callBack.LocalScale.X >= 1f && player.mShootedBalls.Count > 0)
            {
                player.ClickCallBack();
                pressedThisTurn = true;
                presses++;
            }
        }

        lengths.Sort();
        double At(double q) => lengths.Count == 0 ? 0 : lengths[Math.Min(lengths.Count - 1, (int)(q * lengths.Count))];
        return new Figures(lengths.Count, lengths.Count == 0 ? 0 : lengths[^1], At(0.99), At(0.5), engine.GameTime - simStart, presses);
    }

    private readonly record struct Figures(int Turns, double Longest, double P99, double Median, double SimSeconds, int Presses);
}
