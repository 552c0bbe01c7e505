using System.Globalization;
using System.Numerics;
using Brickfall.Runtime;
using Brickfall.Scenes;
using Brickfall.Tests.Support;
using Brickfall.UI;

namespace Brickfall.Tests.UI;

/// <summary>
/// A fresh engine with a UI root and a canvas, plus builders for dialogs with animation chains.
/// Chains are written as text: seconds per entry, "-" for an empty entry, e.g. "0.1 - 0.2".
/// </summary>
public sealed class DialogFixture : IDisposable
{
    private readonly AppPlatform _platform = Application.Platform;

    private readonly EngineTestScope _scope = new();

    public TestEngine Test => _scope.Test;
    public UIControl Root { get; }
    public Transform Canvas { get; }
    /// <summary>What the recording dialogs and the tests' hooks report, in order.</summary>
    public List<string> Events { get; } = new();

    public DialogFixture()
    {
        Application.Platform = AppPlatform.Phone;
        GameTemplates.Register(Test.Engine.Templates);
        var rootObject = new GameObject("UIRoot", rect: true);
        Root = rootObject.AddComponent<UIControl>();
        UIControl.gUIControl = Root;
        Canvas = new GameObject("Canvas", rect: true, rootObject.Transform).Transform;
    }

    public int FrameCount => Test.Engine.FrameCount;

    public void Record(string e) => Events.Add(e);

    /// <summary>A screen in the scene, shown or not; it records its events when it is a recording one.</summary>
    public T MakeScreen<T>(string name, string chain = "", bool active = true) where T : UIDialog, new()
    {
        var go = new GameObject(name, rect: true, Canvas);
        var dialog = go.AddComponent<T>();
        Wire(dialog, chain);
        if (!active) go.SetActive(false);
        return dialog;
    }

    /// <summary>Registers the template "Prefabs/" + name that builds a float dialog of type T with the given chain.</summary>
    public void RegisterFloat<T>(string name, string chain = "") where T : UIFloatDialog, new() =>
        Test.Engine.Templates.Register("Prefabs/" + name, () =>
        {
            var go = new GameObject(name, rect: true);
            Wire(go.AddComponent<T>(), chain);
            return go;
        });

    /// <summary>Makes a recording float dialog from a fresh template and shows it with animation.</summary>
    public RecordingFloatDialog ShowFloat(string name, string chain = "")
    {
        RegisterFloat<RecordingFloatDialog>(name, chain);
        var dialog = UIDialog.Create<RecordingFloatDialog>(Canvas, name)!;
        dialog.Show(true);
        return dialog;
    }

    private void Wire(UIDialog dialog, string chain)
    {
        dialog.anims = BuildAnims(dialog.Transform, chain);
        switch (dialog)
        {
            case RecordingScreen s: s.Record = Record; break;
            case RecordingFloatDialog f: f.Record = Record; break;
        }
    }

    /// <summary>Scale animations from 0 to 2, so a played-forward entry ends at 2 and a played-backwards one at 0.</summary>
    private static TweenAnimation?[] BuildAnims(Transform owner, string chain)
    {
        var parts = chain.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var anims = new TweenAnimation?[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (parts[i] == "-") continue;
            var a = new GameObject("anim" + i, rect: true, owner).AddComponent<TweenAnimation>();
            a.From = Vector3.Zero;
            a.To = new Vector3(2f);
            a.Duration = float.Parse(parts[i], CultureInfo.InvariantCulture);
            anims[i] = a;
        }
        return anims;
    }

    public void Dispose()
    {
        UIControl.gUIControl = null;
        Application.Platform = _platform;
        _scope.Dispose();
    }
}
