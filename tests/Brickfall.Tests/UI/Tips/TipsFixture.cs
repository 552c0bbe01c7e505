using System.Numerics;
using Brickfall.Runtime;
using Brickfall.Scenes;
using Brickfall.Tests.Support;
using Brickfall.UI;

namespace Brickfall.Tests.UI.Tips;

/// <summary>
/// A fresh engine on the phone profile with a camera, a canvas holding the UI root, and the game's and the tips'
/// templates; taps land at an object's place on the 720×1280 screen.
/// </summary>
public sealed class TipsFixture : IDisposable
{
    /// <summary>Longer than any template's show or close animations.</summary>
    public const double AnimationTime = 0.6;

    private readonly AppPlatform _platform = Application.Platform;
    private readonly IUrlOpener _opener = Application.UrlOpener;
    private readonly RecordingUrlOpener _urls = new();

    public EngineTestScope Scope { get; } = new();
    public UIControl Root { get; }
    public Transform Canvas { get; }

    public TipsFixture()
    {
        Application.Platform = AppPlatform.Phone;
        Application.UrlOpener = _urls;
        GameTemplates.Register(Scope.Engine.Templates);
        TipTemplates.Register(Scope.Engine.Templates);
        new GameObject("cam").AddComponent<Camera>();
        var canvasObject = new GameObject("Canvas", rect: true);
        var canvas = canvasObject.AddComponent<Canvas>();
        Root = canvasObject.AddComponent<UIControl>();
        Root.canvas = canvas;
        Canvas = canvasObject.Transform;
        Scope.Test.Frame();
    }

    public IReadOnlyList<string> OpenedUrls => _urls.Urls;

    public ScriptedInput Input => Scope.Test.Input;

    public int Coins => Brickfall.Save.DataUser.Instance!.dataUserSave.coins;

    public void Frames(int n) => Scope.Test.Frames(n);

    public void Settle() => Scope.Test.RunFor(AnimationTime);

    /// <summary>Makes the dialog from its template under the canvas, shows it and lets its show animations finish.</summary>
    public T Open<T>(string template) where T : UIFloatDialog
    {
        var dialog = UIDialog.Create<T>(Canvas, template) ?? throw new InvalidOperationException("no dialog from " + template);
        dialog.Show(true);
        Settle();
        return dialog;
    }

    /// <summary>Taps the middle of <paramref name="target"/> and lets what the tap started finish.</summary>
    public void Tap(Transform target)
    {
        var screen = Camera.Main!.WorldToScreenPoint(target.Position);
        Input.Tap(screen.X, screen.Y);
        Frames(2);
        Settle();
    }

    /// <summary>Taps the object of that name inside <paramref name="dialog"/>.</summary>
    public void Tap(Component dialog, string name) => Tap(Find(dialog.Transform, name) ?? throw new InvalidOperationException("no " + name));

    public void BackKey()
    {
        Input.KeyDown(Key.Escape);
        Frames(1);
        Settle();
    }

    public IEnumerable<string> Log => Scope.Test.Log.Select(l => l.Message);

    public static Transform? Find(Transform under, string name)
    {
        if (under.GameObject.Name == name) return under;
        foreach (var child in under.Children)
            if (Find(child, name) is { } hit) return hit;
        return null;
    }

    public void Dispose()
    {
        UIControl.gUIControl = null;
        Application.Platform = _platform;
        Application.UrlOpener = _opener;
        Scope.Dispose();
    }

    private sealed class RecordingUrlOpener : IUrlOpener
    {
        public List<string> Urls { get; } = new();
        public void Open(string url) => Urls.Add(url);
    }
}
