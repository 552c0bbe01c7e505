using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Brickfall.Services.Analytics;

/// <summary>Writes events as lines of the batch format, as the senders do.</summary>
public static class EventLineWriter
{
    /// <summary>One event as a line of the batch format, as the senders write it.</summary>
    public static string Line(AnalyticsEvent e)
    {
        var text = new StringBuilder(256);
        text.Append("{\"id\":\"").Append(e.Id).Append("\",\"install\":").Append(JsonSerializer.Serialize(e.Install));
        if (e.Seq is { } seq) text.Append(",\"seq\":").Append(seq.ToString(CultureInfo.InvariantCulture));
        text.Append(",\"session\":").Append(JsonSerializer.Serialize(e.Session))
            .Append(",\"time\":\"").Append(e.Time.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture))
            .Append("\",\"name\":").Append(JsonSerializer.Serialize(e.Name))
            .Append(",\"network\":").Append(JsonSerializer.Serialize(e.Network))
            .Append(",\"kind\":").Append(JsonSerializer.Serialize(e.Kind))
            .Append(",\"run\":").Append(JsonSerializer.Serialize(e.Run))
            .Append(",\"args\":").Append(e.Args).Append('}');
        return text.ToString();
    }
}
