using Brickfall.Phone;
using Brickfall.Platform;

namespace Brickfall.Tests.Ads;

/// <summary>An emulated Java class that answers every static call and writes it down, leaving out the leading activity.</summary>
public sealed class RecordingJavaClass(string className, List<string> calls) : EmulatedJavaClass(className)
{
    private readonly string _shortName = className[(className.LastIndexOf('.') + 1)..];

    public override bool TryCallStatic(string method, object?[] args, out object? result)
    {
        result = null;
        var rest = args.Length > 0 && args[0] is EmulatedJavaObject ? args.Skip(1) : args;
        calls.Add($"{_shortName}.{method}({string.Join(", ", rest)})");
        return true;
    }
}
