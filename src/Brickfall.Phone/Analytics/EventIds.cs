using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Brickfall.Phone.Analytics;

/// <summary>
/// Version-7 UUIDs for events: 48 bits of Unix milliseconds, then a 12-bit counter that orders ids made in the same
/// millisecond, then random bits. The random part comes from a generator seeded once from the system's secure source,
/// because asking that source for every event costs more than the rest of a report. Not thread-safe: the recorder
/// makes ids under its lock.
/// </summary>
internal sealed class EventIds
{
    private readonly Random _random = new(RandomNumberGenerator.GetInt32(int.MaxValue));
    private long _lastMs = long.MinValue;
    private int _counter;

    public Guid Next(DateTimeOffset time)
    {
        var ms = Math.Max(0, time.ToUnixTimeMilliseconds());
        if (ms == _lastMs && _counter < 0xFFF)
        {
            _counter++;
        }
        else
        {
            _lastMs = ms;
            _counter = _random.Next(0x800);
        }
        Span<byte> bytes = stackalloc byte[16];
        _random.NextBytes(bytes[8..]);
        BinaryPrimitives.WriteInt64BigEndian(bytes, (ms << 16) | 0x7000L | (uint)_counter);
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
        return new Guid(bytes, bigEndian: true);
    }
}
