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
            var texture = Raylib.LoadTexture(file);
            if (Raylib.IsTextureValid(texture))
            {
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                return texture;
            }
        }

        Debug.LogWarning($"Cannot load the picture {file}; it is not drawn.");
        return null;
    }
}
