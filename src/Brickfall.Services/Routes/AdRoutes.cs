using Brickfall.Services.Analytics;
using Brickfall.Services.Content;
using Brickfall.Services.Experiments;
using Brickfall.Services.Settings;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Brickfall.Services.Routes;

/// <summary>
/// The sandbox ad networks' ad server. "/ads/{network}/{kind}?unit=ID&amp;n=N" answers a fill (the creative's path
/// on this server and, for videos, the length in seconds and the soundtrack) or a no-fill, after the network's
/// latency. Fill rate, latency, video length and the sandbox eCPM per kind come from "ads/networks.json" with the
/// maker's settings on top (<see cref="AdNetworkTable"/>, parsed once per change). Whether a request fills is drawn
/// from its whole identity (<see cref="AdRequestIdentity"/>), so the server keeps no state, a seeded run of the game
/// sees the same fills every time, and the sessions of a population see fills of their own. A fill carries the impression's sandbox price as a real network's paid-impression
/// callback gives it (micros, currency, precision), drawn from the request's identity. Each request and its answer
/// are recorded as analytics events. An install in a running experiment (the SDK's "experiments" parameter, held to
/// the variant the install's hash gives) gets its variant's network settings. The creatives are served from
/// "ads/creatives/".
/// </summary>
internal static class AdRoutes
{
    public const string CreativesFolder = "ads/creatives/";
    public const string Soundtrack = "video-soundtrack.wav";

    private static readonly Dictionary<string, string> KindFiles = new(StringComparer.Ordinal)
    {
        ["banner"] = "banner",
        ["interstitial"] = "interstitial",
        ["video"] = "video",
    };

    public static void Map(IEndpointRouteBuilder app, ContentStore content, AdNetworkTable networks, AdFillRecorder recorder, ExperimentBook experiments)
    {
        app.MapContent("/ads/creatives/{**name}", (string name) =>
            ContentResults.File(content, CreativesFolder + Uri.UnescapeDataString(name)));

        app.MapGet("/ads/{network}/{kind}", async (string network, string kind, string? unit, int? n, HttpContext context, CancellationToken token) =>
        {
            if (!KindFiles.TryGetValue(kind, out var fileKind)) return Results.NotFound();
            if (string.IsNullOrEmpty(unit)) return Results.BadRequest("unit is required");
            if (networks.Find(network) is not { } own) return Results.NotFound();
            var install = Guid.TryParseExact(context.Request.Query["install"].ToString(), "D", out var id) ? id.ToString() : "";
            var settings = With(own, experiments.NetworkOverrideOf(install, context.Request.Query["experiments"].ToString(), network));

            if (settings.LatencyMs > 0) await Task.Delay(settings.LatencyMs, token);
            var creative = $"{network}-{fileKind}.png";
            var request = new AdRequestIdentity(network, kind, unit,
                AdFillRecorder.Uuid(context.Request.Query["install"]), AdFillRecorder.Uuid(context.Request.Query["session"]), n ?? 0);
            var filled = request.Fills(settings.FillRate) && content.Get(CreativesFolder + creative) is not null;
            await recorder.RecordAsync(network, kind, unit, n ?? 0, filled, context.Request.Query, token);
            if (!filled) return Results.Json(new AdAnswer(false, "No fill", null, null, null, null));

            var video = kind == "video";
            var identity = $"{network}|{kind}|{unit}|{context.Request.Query["install"]}|{context.Request.Query["session"]}|{n ?? 0}";
            var revenue = new AdRevenue(SandboxPrice.Micros(identity, settings.Ecpm(kind)), SandboxPrice.Currency, SandboxPrice.Precision);
            return Results.Json(new AdAnswer(true, "", "/" + CreativesFolder + creative,
                video ? settings.VideoSeconds : null, video ? "/" + CreativesFolder + Soundtrack : null, revenue));
        });
    }

    private static NetworkSettings With(NetworkSettings own, NetworkOverride? change) => change is null ? own : new(
        change.FillRate ?? own.FillRate, change.LatencyMs ?? own.LatencyMs, change.VideoSeconds ?? own.VideoSeconds,
        change.EcpmBanner ?? own.EcpmBanner, change.EcpmInterstitial ?? own.EcpmInterstitial, change.EcpmVideo ?? own.EcpmVideo);
}
