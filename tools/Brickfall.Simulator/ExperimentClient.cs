using System.Net.Http.Json;
using System.Text.Json;
using System.Text.RegularExpressions;
using Brickfall.Services.Experiments;
using Brickfall.Services.MakerConsole;

namespace Brickfall.Simulator;

/// <summary>
/// The maker's side of a simulated experiment, through the console's JSON API as a script would use it: define the
/// experiment and start it before the first player plays, read its results for the run when the last has played.
/// A console with a token takes it from BRICKFALL_CONSOLE_TOKEN; an open one (loopback, no token) gives the change key
/// its page carries.
/// </summary>
public sealed partial class ExperimentClient(HttpClient http, string servicesUrl)
{
    public async Task StartAsync(ExperimentDefinition definition, CancellationToken token)
    {
        var headers = await ChangeHeadersAsync(token);
        await PostAsync("/console/api/experiments", JsonSerializer.Serialize(definition, ExperimentJson.Options), headers, token);
        await PostAsync($"/console/api/experiments/{Uri.EscapeDataString(definition.Name)}/start", "{}", headers, token);
    }

    /// <summary>The results of the experiment for the run's own events, as the console answers them.</summary>
    public async Task<JsonElement> ResultsAsync(string name, string runTag, CancellationToken token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, $"{servicesUrl}/console/api/experiments/{Uri.EscapeDataString(name)}/results?run={Uri.EscapeDataString(runTag)}");
        AddToken(request);
        using var response = await http.SendAsync(request, token);
        var text = await response.Content.ReadAsStringAsync(token);
        if (!response.IsSuccessStatusCode) throw new SimulationException($"the services did not give the results of '{name}': {(int)response.StatusCode} {text}");
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    private async Task<Dictionary<string, string>> ChangeHeadersAsync(CancellationToken token)
    {
        if (Token() is { } bearer) return new() { ["Authorization"] = "Bearer " + bearer };
        var page = await http.GetStringAsync(servicesUrl + "/console", token);
        var key = ChangeKey().Match(page);
        if (!key.Success) throw new SimulationException($"the console at {servicesUrl} asks for the maker's token: set {ConsoleAccess.TokenVariable}");
        return new() { [ConsoleAccess.ChangeHeader] = key.Groups[1].Value };
    }

    private async Task PostAsync(string path, string json, Dictionary<string, string> headers, CancellationToken token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, servicesUrl + path) { Content = new StringContent(json, System.Text.Encoding.UTF8, "application/json") };
        foreach (var (name, value) in headers) request.Headers.TryAddWithoutValidation(name, value);
        using var response = await http.SendAsync(request, token);
        if (!response.IsSuccessStatusCode)
        {
            var error = await response.Content.ReadFromJsonAsync<JsonElement>(token);
            throw new SimulationException($"the services refused the experiment: {(error.TryGetProperty("error", out var e) ? e.GetString() : response.StatusCode.ToString())}");
        }
    }

    private static void AddToken(HttpRequestMessage request)
    {
        if (Token() is { } bearer) request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", bearer);
    }

    private static string? Token() => Environment.GetEnvironmentVariable(ConsoleAccess.TokenVariable) is { Length: > 0 } t ? t : null;

    [GeneratedRegex("name=\"console-change-key\" content=\"([^\"]+)\"")]
    private static partial Regex ChangeKey();
}
