namespace Brickfall.Runtime;

/// <summary>The storage of one <see cref="RunLocal{T}"/> in one <see cref="RunContext"/>.</summary>
internal sealed class RunSlot<T>(T value)
{
    public T Value = value;
}
