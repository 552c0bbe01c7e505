using Brickfall.Services.MakerConsole;

namespace Brickfall.Tests.Services.MakerConsole;

/// <summary>The door a path leads to, for the games' paths (told without splitting them) and every spelling of the maker's.</summary>
public sealed class ServicePathTests
{
    public static TheoryData<string?, Door> Paths => new()
    {
        { "/remote_config/conf/normal.conf", Door.Open },
        { "/remote_config/icon/lanternhop.png", Door.Open },
        { "/watch/cat.php?req=1", Door.Open },
        { "/analytics/v1/events", Door.Open },
        { "/metricsx", Door.Open },
        { "/métrics", Door.Open },
        { "/con\u017Fole", Door.Open },
        { null, Door.Open },
        { "", Door.Open },
        { "/", Door.Open },
        { "/metrics", Door.Metrics },
        { "//METRICS/", Door.Metrics },
        { "/metrics. ", Door.Metrics },
        { "/./metrics", Door.Metrics },
        { "/.../metrics", Door.Metrics },
        { "/..%2fconsole/api", Door.Console },
        { "/%2Fconsole", Door.Console },
        { "\\console\\api", Door.Console },
        { "/Console/API/figures", Door.Console },
        { "/healthz", Door.Health },
        { "/READYZ/", Door.Health },
        { "/_Test/faults", Door.TestApi },
        { "/Analytics/V1/Counts", Door.AnalyticsReads },
        { "/analytics//v1/installs/", Door.AnalyticsReads },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Each_path_leads_to_its_door(string? path, Door door) => Assert.Equal(door, ServicePath.DoorOf(path));
}
