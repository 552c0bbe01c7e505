namespace Brickfall.Runtime;

/// <summary>Turns the loaded scenes into the frame's draw commands: the camera's background, then every drawable of every active object in hierarchy order.</summary>
public static class SceneDrawer
{
    // One context per drawing thread: runs side by side draw their scenes on threads of their own.
    [ThreadStatic] private static DrawContext? t_context;

    private static DrawContext Context => t_context ??= new DrawContext();

    public static void Collect(Engine engine, DrawList list)
    {
        list.Clear();
        var camera = Camera.Main;
        if (camera is null) return;
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Rect,
            Center = InputState.ScreenSize / 2,
            Size = InputState.ScreenSize,
            Color = camera.BackgroundColor,
        });
        Context.Camera = camera;
        Context.List = list;
        Context.Alpha = 1f;
        var scenes = engine.SceneManager.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
            foreach (var root in scenes[s].Roots)
                Visit(root);
    }

    private static void Visit(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var alpha = Context.Alpha;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is CanvasGroup g && g.Enabled) Context.Alpha *= g.Alpha;
        }
        if (Context.Alpha > 0)
        {
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.AsDrawable is { } d && c.Enabled && !c.IsDestroyed) d.Draw(Context);
            }
            var children = go.Transform.Children;
            for (var i = 0; i < children.Count; i++) Visit(children[i].GameObject);
        }
        Context.Alpha = alpha;
    }
}
