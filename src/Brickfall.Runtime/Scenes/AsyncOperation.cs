namespace Brickfall.Runtime;

/// <summary>A scene load in progress. While <see cref="AllowSceneActivation"/> is false, progress stops at 0.9 and the switch waits.</summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    /// <summary>0 to 0.9 while loading, 1 once the new scene is active.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    internal bool SwitchRequested;
}
