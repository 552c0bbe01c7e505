/*
 * Counts its Awake calls, so the tests can detect repeated creation.
 */
using Brickfall.Save;

namespace Brickfall.Tests.Save;

public sealed class SingletonProbe : Singleton<SingletonProbe>
{
    public int Awakened;

    protected internal override void Awake() => Awakened++;
}
