using Brickfall.Runtime;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Brickfall.Window;

/// <summary>Gives the window the game's icon, in several sizes so the title bar, the task switcher and a dock each pick a sharp one.</summary>
internal static class WindowIcon
{
    private static readonly int[] Sizes = [16, 32, 48, 64, 128, 256];

    /// <summary>
    /// Starts reading "brickfall-N.png" from <paramref name="directory"/> for each size there is on a worker (reading
    /// needs no window); <see cref="Apply"/> hands them to the window once it is open.
    /// </summary>
    public static Task<Image[]> LoadAhead(string directory) => Task.Run(() => Load(directory));

    /// <summary>Gives the open window the pictures <see cref="LoadAhead"/> read, and lets them go.</summary>
    public static unsafe void Apply(Task<Image[]> loading, string directory)
    {
        var images = loading.GetAwaiter().GetResult();
        if (images.Length == 0)
        {
            Debug.LogWarning($"Window: no icon pictures in {directory}; the window keeps the desktop's default icon");
            return;
        }

        // GLFW copies the pixels, so the pictures can go right after.
        fixed (Image* first = images) Raylib.SetWindowIcons(first, images.Length);
        foreach (var image in images) Raylib.UnloadImage(image);
    }

    private static unsafe Image[] Load(string directory)
    {
        var images = new List<Image>();
        foreach (var size in Sizes)
        {
            var path = Path.Combine(directory, $"brickfall-{size}.png");
            if (!File.Exists(path)) continue;
            var image = Raylib.LoadImage(path);
            if (image.Data == null) continue;
            // GLFW takes icons only as 8-bit RGBA.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            images.Add(image);
        }
        return images.ToArray();
    }
}
