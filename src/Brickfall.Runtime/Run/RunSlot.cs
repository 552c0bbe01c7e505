namespace Brickfall.Runtime;

/// <summary>The storage of one <see cref="RunLocal{T}"/> in one <see cref="RunContext"/>.</summary>
internal sealed class RunSlot<T>(RunContext context, T value)
{
    public readonly RunContext Context = context;
    public T Value = value;
}
