using Brickfall.Phone;
using Brickfall.Runtime;

namespace Brickfall.Startup;

/// <summary>On the phone, store links open the phone's own store; any other link goes on to <paramref name="others"/>.</summary>
public sealed class PhoneUrlOpener(IUrlOpener others) : IUrlOpener
{
    public void Open(string url)
    {
        if (!EmulatedStore.TryOpen(url)) others.Open(url);
    }
}
