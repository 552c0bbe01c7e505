using System.Globalization;
using System.Text;
using System.Text.Json;
using Brickfall.Save;

namespace Brickfall.Tests.Save;

/// <summary>Progress records as the game stores them, with a board of empty rows under a few rows of bricks.</summary>
internal static class SavedBoard
{
    public const string BrickRow = "[1,0,2,0,1,0,0]";
    public const string EmptyRow = "[0,0,0,0,0,0,0]";

    /// <summary>A record whose board has <paramref name="emptyRows"/> empty rows, then <paramref name="brickRows"/> rows with bricks.</summary>
    public static string Record(int emptyRows, int brickRows, int coins = 24, int best = 90, int balls = 12)
    {
        var text = new StringBuilder(16 * (emptyRows + brickRows) + 80);
        text.Append(CultureInfo.InvariantCulture, $$"""{"coins":{{coins}},"bestScore":{{best}},"ballNum":{{balls}},"boardList":[""");
        for (var i = 0; i < emptyRows + brickRows; i++)
        {
            if (i > 0) text.Append(',');
            text.Append(i < emptyRows ? EmptyRow : BrickRow);
        }
        return text.Append("]}").ToString();
    }

    /// <summary>Rows of the progress record in a set of stored entries; -1 when it is missing.</summary>
    public static int Rows(IEnumerable<KeyValuePair<string, string>> entries)
    {
        foreach (var (key, value) in entries)
        {
            if (key != DataUser.DataUserSaveName) continue;
            using var record = JsonDocument.Parse(value);
            return record.RootElement.GetProperty("boardList").GetArrayLength();
        }
        return -1;
    }
}
