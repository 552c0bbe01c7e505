using Brickfall.Runtime;
using Raylib_cs;

namespace Brickfall.Window;

/// <summary>Picture files loaded on first use and kept until shutdown; a file that cannot be loaded is reported once.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public int Count => _textures.Count;

    public bool TryGet(string path, out Texture2D texture)
    {
        if (!_textures.TryGetValue(path, out var cached))
        {
            cached = Load(path);
            _textures[path] = cached;
        }

        texture = cached.GetValueOrDefault();
        return cached.HasValue;
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
            if (texture is { } t) Raylib.UnloadTexture(t);
        _textures.Clear();
    }

    private static Texture2D? Load(string path)
    {
        var file = Path.IsPathRooted(path) ? path : Path.Combine(Application.StreamingAssetsPath, path);
        if (File.Exists(file))
        {
            var texture = LoadByContent(file);
            if (Raylib.IsTextureValid(texture))
            {
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                return texture;
            }
        }

        Debug.LogWarning($"Cannot load the picture {file}; it is not drawn.");
        return null;
    }

    // Cached downloads have no extension, and the native loader picks the format by extension: take it from the content.
    private static Texture2D LoadByContent(string file)
    {
        if (Path.HasExtension(file)) return Raylib.LoadTexture(file);
        var bytes = File.ReadAllBytes(file);
        var type = bytes is [0x89, 0x50, 0x4E, 0x47, ..] ? ".png" : bytes is [0xFF, 0xD8, ..] ? ".jpg" : "";
        if (type.Length == 0) return default;
        var image = Raylib.LoadImageFromMemory(type, bytes);
        if (!Raylib.IsImageValid(image)) return default;
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return texture;
    }
}
