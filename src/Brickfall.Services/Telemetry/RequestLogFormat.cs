namespace Brickfall.Services.Telemetry;

/// <summary>How the request log writes its lines: readable text, or one JSON object per line for a log collector.</summary>
public enum RequestLogFormat
{
    Text,
    Json,
}
