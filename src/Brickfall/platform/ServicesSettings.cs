using Brickfall.Runtime;

namespace Brickfall.Platform;

/// <summary>
/// Where our services live: one base URL from which every endpoint is derived. Set, in this order of precedence, by
/// the command line (--services URL|off), the environment variable <see cref="EnvironmentVariable"/>, the key
/// <see cref="SettingsKey"/> of the data folder's settings file, or else the embedded server the game starts itself.
/// "off" leaves every endpoint empty: requests to them fail at once without touching the network.
/// </summary>
public static class ServicesSettings
{
    public const string EnvironmentVariable = "BRICKFALL_SERVICES";
    public const string SettingsKey = "services";
    public const string Off = "off";

    public const string GatePath = "/watch/cat.php";
    public const string CataloguePath = "/remote_config/conf/normal.conf";
    public const string IconFolderPath = "/remote_config/icon/";
    public const string PictureFolderPath = "/remote_config/pic/";
    public const string OnlineParametersPath = "/remote_config/params.json";
    public const string ParametersGenerationPath = "/remote_config/generation";
    public const string AdsPath = "/ads/";
    public const string AnalyticsBatchPath = "/analytics/v1/batch";

    private static readonly RunLocal<(string BaseUrl, string Source, Task? Ready)> Address = new("ServicesSettings", ("", Off, null));

    /// <summary>The base URL without a trailing "/", or "" when the services are off.</summary>
    public static string BaseUrl => Address.Value.BaseUrl;

    /// <summary>Where the base URL came from: "command line", "environment", "settings file", "embedded" or "off".</summary>
    public static string Source => Address.Value.Source;

    public static string GateUrl => Endpoint(GatePath);
    public static string CatalogueUrl => Endpoint(CataloguePath);
    public static string IconFolderUrl => Endpoint(IconFolderPath);
    public static string PictureFolderUrl => Endpoint(PictureFolderPath);
    public static string OnlineParametersUrl => Endpoint(OnlineParametersPath);
    public static string ParametersGenerationUrl => Endpoint(ParametersGenerationPath);
    public static string AdsUrl => Endpoint(AdsPath);
    public static string AnalyticsBatchUrl => Endpoint(AnalyticsBatchPath);

    /// <summary>
    /// The address the settings ask for: a URL, "off", or null when nothing is set and the embedded server is to run.
    /// </summary>
    public static (string? Url, string Source) Resolve(string? commandLine)
    {
        if (!string.IsNullOrWhiteSpace(commandLine)) return (commandLine.Trim(), "command line");
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return (env.Trim(), "environment");
        var file = SettingsFile.Get(SettingsKey);
        if (!string.IsNullOrWhiteSpace(file)) return (file.Trim(), "settings file");
        return (null, "embedded");
    }

    /// <summary>True for "off" or an absolute http(s) URL.</summary>
    public static bool IsValid(string value) =>
        value.Equals(Off, StringComparison.OrdinalIgnoreCase)
        || (Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps));

    /// <summary>
    /// Points every endpoint at <paramref name="baseUrl"/> ("off" or "" for none). <paramref name="ready"/>, when given,
    /// completes once a server of our own listens there; requests to it wait for it.
    /// </summary>
    public static void Use(string baseUrl, string source, Task? ready = null)
    {
        var off = baseUrl.Length == 0 || baseUrl.Equals(Off, StringComparison.OrdinalIgnoreCase);
        Address.Value = off ? ("", Off, null) : (baseUrl.TrimEnd('/'), source, ready);
    }

    /// <summary>What a request to <paramref name="url"/> must wait for before it connects.</summary>
    public static Task? ReadyFor(string url) =>
        Address.Value.Ready is { IsCompleted: false } ready && BaseUrl.Length > 0 && url.StartsWith(BaseUrl, StringComparison.Ordinal) ? ready : null;

    private static string Endpoint(string path) => BaseUrl.Length == 0 ? "" : BaseUrl + path;
}
