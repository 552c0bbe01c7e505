using System.Text.Json;
using Brickfall.Runtime;

namespace Brickfall.Tests.Runtime.Storage;

/// <summary>Reads prefs.json the way another tool would, independently of the store.</summary>
internal static class PrefsFileReader
{
    /// <summary>The file's properties in order; fails the test unless it is one object of string values.</summary>
    public static List<KeyValuePair<string, string>> Read(string path)
    {
        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        Assert.Equal(JsonValueKind.Object, document.RootElement.ValueKind);
        var entries = new List<KeyValuePair<string, string>>();
        foreach (var property in document.RootElement.EnumerateObject())
        {
            Assert.Equal(JsonValueKind.String, property.Value.ValueKind);
            entries.Add(new(property.Name, property.Value.GetString()!));
        }

        return entries;
    }
}
