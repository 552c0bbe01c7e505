namespace Brickfall.Runtime;

/// <summary>One physics step: moves the bodies, then delivers contact and trigger callbacks.</summary>
public interface IPhysicsSystem
{
    void Step(float dt);
}

/// <summary>Draws the loaded scenes once per frame (the window backend; headless runs draw nothing).</summary>
public interface IFrameRenderer
{
    void Render(Engine engine);
}

/// <summary>Fills the frame's input state (pointer, keys) at the start of each frame.</summary>
public interface IInputSource
{
    void Poll(InputState state);
}
