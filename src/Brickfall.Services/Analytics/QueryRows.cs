using System.Data.Common;
using System.Numerics;

namespace Brickfall.Services.Analytics;

/// <summary>Reads a result into rows of the few value types both engines are brought to.</summary>
internal static class QueryRows
{
    public static async Task<IReadOnlyList<object?[]>> ReadAsync(DbDataReader reader, CancellationToken ct)
    {
        var rows = new List<object?[]>();
        while (await reader.ReadAsync(ct))
        {
            var row = new object?[reader.FieldCount];
            for (var i = 0; i < row.Length; i++)
                row[i] = reader.IsDBNull(i) ? null : Normalize(reader.GetValue(i), reader.GetDataTypeName(i));
            rows.Add(row);
        }
        return rows;
    }

    private static object Normalize(object value, string typeName) => value switch
    {
        DateTime d when typeName.Equals("date", StringComparison.OrdinalIgnoreCase) => DateOnly.FromDateTime(d),
        int or short or sbyte or byte or ushort or uint => Convert.ToInt64(value),
        ulong u => (long)u,
        BigInteger b => b >= long.MinValue && b <= long.MaxValue ? (long)b : (decimal)b,
        float f => (double)f,
        Guid g => g.ToString(),
        _ => value,
    };
}
