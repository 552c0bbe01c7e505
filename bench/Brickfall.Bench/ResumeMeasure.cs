using System.Globalization;
using System.Text;
using Brickfall.Runtime;
using Brickfall.Save;

namespace Brickfall.Bench;

/// <summary>How long pressing Play takes to resume a saved board of many rows, or to start at a high checkpoint.</summary>
internal static class ResumeMeasure
{
    public static void Run(int[] rows, int[] checkpoints)
    {
        Console.WriteLine("Resume a saved board (Play pressed until the first slide has ended; the slide itself is simulated time)");
        foreach (var n in rows)
        {
            var record = SavedRecord(n);
            Measure($"  {n,6} rows", () => PlayerPrefs.SetString(DataUser.DataUserSaveName, record));
        }

        Console.WriteLine("Start a new game at a checkpoint");
        foreach (var c in checkpoints)
        {
            Measure($"  checkpoint {c,6}", () =>
            {
                PlayerPrefs.SetString(DataUser.DataUserSaveName, $$"""{"coins":0,"bestScore":{{c}},"ballNum":1,"boardList":[]}""");
                PlayerPrefs.SetString(DataUser.CheckPointName, c.ToString(CultureInfo.InvariantCulture));
            });
        }
    }

    private static void Measure(string label, Action seed)
    {
        // The first session pays for loading code; measure the second.
        double seconds = 0;
        for (var run = 0; run < 2; run++)
        {
            using var session = new GameSession(1.0 / 60.0, seed: 5, beforeLoad: seed);
            seconds = session.StartSeconds;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{label}: {seconds * 1000,8:F1} ms"));
    }

    /// <summary>Old rows cleared but for a leftover pickup now and then, bricks in the newest ten.</summary>
    private static string SavedRecord(int rows)
    {
        var text = new StringBuilder(16 * rows + 80);
        text.Append(CultureInfo.InvariantCulture, $$"""{"coins":24,"bestScore":{{rows}},"ballNum":{{rows / 2}},"boardList":[""");
        for (var i = 0; i < rows; i++)
        {
            if (i > 0) text.Append(',');
            text.Append(i >= rows - 10 ? "[1,1,0,2,1,0,1]" : i % 3 == 0 ? "[0,0,3,0,0,0,0]" : "[0,0,0,0,0,0,0]");
        }
        return text.Append("]}").ToString();
    }
}
