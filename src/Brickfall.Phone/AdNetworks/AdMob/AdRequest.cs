/*
 * Carries the options of one ad load, gathered through the nested Builder, whose Build is the way
 * to get an instance; Describe turns them into text for the log.
 */
namespace Brickfall.Phone.AdNetworks.AdMob;

/// <summary>What one load asks for: extras (such as "npa" = "1" for non-personalised ads) and test devices.</summary>
public sealed class AdRequest
{
    private AdRequest(IReadOnlyDictionary<string, string> extras, IReadOnlyList<string> testDevices)
    {
        Extras = extras;
        TestDevices = testDevices;
    }

    public IReadOnlyDictionary<string, string> Extras { get; }
    public IReadOnlyList<string> TestDevices { get; }

    /// <summary>Builds a request step by step.</summary>
    public sealed class Builder
    {
        private readonly Dictionary<string, string> _extras = new(StringComparer.Ordinal);
        private readonly List<string> _testDevices = new();

        public Builder AddExtra(string key, string value)
        {
            // Setting the same key again replaces its value, while a device added twice is listed
            // twice.
            _extras[key] = value;
            return this;
        }

        public Builder AddTestDevice(string deviceId)
        {
            _testDevices.Add(deviceId);
            return this;
        }

        /// <summary>
        /// Copies both collections, so a builder used further does not change requests already
        /// built.
        /// </summary>
        public AdRequest Build() => new(new Dictionary<string, string>(_extras), _testDevices.ToArray());
    }

    /// <summary>
    /// Only the exact value "1" counts; with one test device it gives "non-personalised, test
    /// device".
    /// </summary>
    internal string Describe() =>
        (Extras.TryGetValue("npa", out var npa) && npa == "1" ? "non-personalised" : "personalised") +
        (TestDevices.Count > 0 ? ", test device" : "");
}
