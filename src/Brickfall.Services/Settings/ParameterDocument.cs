using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brickfall.Services.Content;

namespace Brickfall.Services.Settings;

/// <summary>
/// The online-parameter document in force: "remote_config/params.json" of the content folder with the maker's
/// parameters on top, "{base}" filled in with the public address. Made once per change of the file, the settings or
/// the address; with no parameter set by the maker it is the content's own bytes, as before there were settings.
/// The same content and settings give the same bytes (and so the same ETag) on every instance.
/// </summary>
public sealed class ParameterDocument(ContentStore content, MakerSettings settings)
{
    public const string DocumentFile = "remote_config/params.json";
    public const string BasePlaceholder = "{base}";

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private Served? _served;

    /// <summary>The answer for players who reach the services at <paramref name="address"/>; null when the content has no document.</summary>
    public ContentFile? Answer(string address)
    {
        var file = content.Get(DocumentFile);
        if (file is null) return null;
        var snapshot = settings.Current;
        var served = Volatile.Read(ref _served);
        if (served is not null && ReferenceEquals(served.Source, file) && ReferenceEquals(served.Snapshot, snapshot) && served.Address == address) return served.File;
        var overrides = snapshot.Of(SettingKinds.Parameter);
        var made = overrides.Count == 0
            ? content.GetDerived(DocumentFile, address, bytes => WithAddress(bytes, address))
            : file.WithBytes(WithAddress(Encoding.UTF8.GetBytes(Merged(file, snapshot).ToJsonString(Indented) + "\n"), address));
        if (made is null) return null;
        Volatile.Write(ref _served, new Served(file, snapshot, address, made));
        return made;
    }

    /// <summary>Every parameter in force, "{base}" left as it is: what the console shows and edits.</summary>
    public JsonObject? Document()
    {
        var file = content.Get(DocumentFile);
        return file is null ? null : Merged(file, settings.Current);
    }

    /// <summary>One parameter's value in force, or null.</summary>
    public string? Value(string key) => Document()?[key] is JsonValue value && value.TryGetValue<string>(out var text) ? text : null;

    /// <summary>
    /// A short token that moves when the parameters in force move or the maker asks games to fetch now: the same on
    /// every instance with the same content and settings.
    /// </summary>
    public string Generation()
    {
        var snapshot = settings.Current;
        var text = new StringBuilder();
        text.Append(content.Get(DocumentFile)?.ETag).Append('\n');
        foreach (var (key, value) in snapshot.Of(SettingKinds.Parameter).OrderBy(p => p.Key, StringComparer.Ordinal)) text.Append(key).Append('=').Append(value).Append('\n');
        text.Append(snapshot.Get(SettingKinds.Refresh, SettingKinds.RefreshKey));
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())), 0, 8).ToLowerInvariant();
    }

    private static JsonObject Merged(ContentFile file, SettingsSnapshot snapshot)
    {
        JsonObject document;
        try
        {
            document = JsonNode.Parse(file.Bytes) as JsonObject ?? new JsonObject();
        }
        catch (JsonException)
        {
            document = new JsonObject();
        }
        // Keys the content has keep their place; new ones follow in name order, so every instance writes the same bytes.
        foreach (var (key, json) in snapshot.Of(SettingKinds.Parameter).OrderBy(p => p.Key, StringComparer.Ordinal))
            if (MakerSettings.Parse(json) is JsonValue value) document[key] = value;
        return document;
    }

    private static byte[] WithAddress(byte[] document, string address) =>
        Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(document).Replace(BasePlaceholder, address, StringComparison.Ordinal));

    private sealed record Served(ContentFile Source, SettingsSnapshot Snapshot, string Address, ContentFile File);
}
