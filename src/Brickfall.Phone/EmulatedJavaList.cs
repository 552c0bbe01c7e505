/*
 * Lets bridge calls read a C# list by size and index, as the package manager does for its
 * installed apps.
 */
using Brickfall.Runtime;

namespace Brickfall.Phone;

/// <summary>A Java list with "size"() and "get"(int).</summary>
internal sealed class EmulatedJavaList(IReadOnlyList<object?> items) : EmulatedJavaObject("java.util.ArrayList")
{
    public override bool TryCall(string method, object?[] args, out object? result)
    {
        result = null;
        switch (method)
        {
            case "size" when args.Length == 0:
                result = items.Count;
                return true;
            case "get" when args is [int index]:
                // A bad index is still a handled call: with 3 items, get(3) logs a warning, leaves
                // result null and returns true.
                if (index >= 0 && index < items.Count) result = items[index];
                else Debug.LogWarning($"Java bridge: {ClassName}.get({index}) is out of range (size {items.Count}); answered with null");
                return true;
            default:
                return false;
        }
    }
}
