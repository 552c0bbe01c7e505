using System.Text.Json.Serialization;

namespace Brickfall.Save;

/// <summary>The player's saved progress. Field order and names are those of the stored JSON object.</summary>
public sealed class DataUserSave
{
    public int coins = 0;
    public int bestScore = 0;
    public int ballNum = 1;
    /// <summary>The floor list of the game in progress; empty when none is.</summary>
    public List<List<int>> boardList = new();
    /// <summary>
    /// The id of the game in progress, made when it started; null when none was made yet or an older save had none.
    /// Left out while null, so such a record is written as before.
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? gameId;
}
