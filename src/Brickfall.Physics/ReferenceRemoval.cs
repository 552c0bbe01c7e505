namespace Brickfall.Physics;

/// <summary>
/// Removes an item from a list by reference. <see cref="List{T}.Remove"/> calls the virtual <c>Equals</c> on every
/// item before the match, which made removing one of a thousand bodies or colliders a visible part of a frame where bricks break.
/// </summary>
public static class ReferenceRemoval
{
    public static bool RemoveReference<T>(this List<T> list, T item) where T : class
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i], item))
            {
                list.RemoveAt(i);
                return true;
            }
        }

        return false;
    }
}
