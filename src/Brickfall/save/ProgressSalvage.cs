using System.Text.Json;

namespace Brickfall.Save;

/// <summary>
/// Reads what can be read of a progress record whose text is JSON but not a record the serializer takes (a cell or
/// a count that is not a whole number, a row that is not a list): each member that reads is kept, each that does not
/// takes its default, and each cell that does not read is built empty, every one of them named.
/// </summary>
internal static class ProgressSalvage
{
    /// <summary>The record and what was wrong, or null when the text is not a JSON object at all.</summary>
    public static (DataUserSave Record, List<string> Problems)? Read(string text)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException)
        {
            return null;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var record = new DataUserSave();
            var problems = new List<string>();
            var root = doc.RootElement;
            record.coins = Count(root, nameof(DataUserSave.coins), record.coins, problems);
            record.bestScore = Count(root, nameof(DataUserSave.bestScore), record.bestScore, problems);
            record.ballNum = Count(root, nameof(DataUserSave.ballNum), record.ballNum, problems);
            if (root.TryGetProperty(nameof(DataUserSave.boardList), out var board))
            {
                if (board.ValueKind == JsonValueKind.Array) record.boardList = Rows(board, problems);
                else if (board.ValueKind != JsonValueKind.Null) problems.Add("boardList is not a list");
            }
            return (record, problems);
        }
    }

    private static int Count(JsonElement root, string name, int fallback, List<string> problems)
    {
        if (!root.TryGetProperty(name, out var value)) return fallback;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n)) return n;
        problems.Add(name + " " + Shown(value) + " is not a whole number");
        return fallback;
    }

    private static List<List<int>> Rows(JsonElement board, List<string> problems)
    {
        var rows = new List<List<int>>();
        var r = 0;
        foreach (var element in board.EnumerateArray())
        {
            if (element.ValueKind != JsonValueKind.Array)
            {
                // A null row is left to the board's own check, which builds it empty and names it.
                if (element.ValueKind != JsonValueKind.Null) problems.Add("boardList row " + r + " is not a list (built empty)");
                rows.Add(element.ValueKind == JsonValueKind.Null ? null! : []);
                r++;
                continue;
            }
            var row = new List<int>();
            var c = 0;
            foreach (var cell in element.EnumerateArray())
            {
                if (cell.ValueKind == JsonValueKind.Number && cell.TryGetInt32(out var code)) row.Add(code);
                else
                {
                    problems.Add("boardList row " + r + " cell " + c + " holds " + Shown(cell) + " (built empty)");
                    row.Add(0);
                }
                c++;
            }
            rows.Add(row);
            r++;
        }
        return rows;
    }

    private static string Shown(JsonElement value)
    {
        var raw = value.GetRawText();
        return raw.Length <= 20 ? raw : raw[..20] + "…";
    }
}
