namespace Brickfall.Phone.AdNetworks;

/// <summary>
/// Where the sandbox networks get their ads. <see cref="Request"/> returns at once; the answer is handed to
/// <c>answer</c> later, from any thread, at most once, or never (a dropped request). The SDKs move answers to the
/// main thread themselves and end a load that got no answer in time with a failure, so a source needs neither.
/// </summary>
public interface IAdFillSource
{
    void Request(AdFillRequest request, Action<AdFillAnswer> answer);
}
