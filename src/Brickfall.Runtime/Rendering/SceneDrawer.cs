namespace Brickfall.Runtime;

/// <summary>Turns the loaded scenes into the frame's draw commands: the camera's background, then every drawable of every active object in hierarchy order.</summary>
public static class SceneDrawer
{
    // One context per drawing thread: runs side by side draw their scenes on threads of their own.
    [ThreadStatic] private static DrawContext? t_context;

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
        // Read once and handed down: the walk visits thousands of objects a frame and a thread-static read is not free.
        var context = t_context ??= new DrawContext();
        context.Begin(camera, list);
        var scenes = engine.SceneManager.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            for (var r = 0; r < roots.Count; r++) Visit(roots[r], context);
        }
    }

    private static void Visit(GameObject go, DrawContext context)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var alpha = context.Alpha;
        var components = go.ComponentList;
        if (go.CanvasGroupCount > 0)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup g && g.Enabled) context.Alpha *= g.Alpha;
            }
        }
        if (context.Alpha > 0)
        {
            if (go.DrawableCount > 0)
            {
                for (var i = 0; i < components.Count; i++)
                {
                    var c = components[i];
                    if (c.AsDrawable is { } d && c.Enabled && !c.IsDestroyed) d.Draw(context);
                }
            }
            var children = go.Transform.ChildList;
            for (var i = 0; i < children.Count; i++) Visit(children[i].GameObject, context);
        }
        context.Alpha = alpha;
    }
}
