namespace Brickfall.Runtime;

/// <summary>A component that paints something when its object is active.</summary>
public interface IDrawable
{
    void Draw(DrawContext context);
}
