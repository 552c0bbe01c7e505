using Brickfall.Services.Faults;

namespace Brickfall.Services.MakerConsole;

/// <summary>The faults a maker can switch on from the console with one click, each named after what players meet.</summary>
public static class FaultPresets
{
    public static readonly IReadOnlyList<(string Name, FaultRule Rule)> All =
    [
        ("Ad server answers 500", new FaultRule { Path = "/ads/", Status = 500 }),
        ("Ad server slow (3 s)", new FaultRule { Path = "/ads/", DelayMs = 3000 }),
        ("Gate reply is garbage", new FaultRule { Path = "/watch/", Garbage = true }),
        ("Catalogue connection dropped", new FaultRule { Path = "/remote_config/conf/", Drop = true }),
        ("Promotion pictures truncated", new FaultRule { Path = "/remote_config/pic/", Truncate = true }),
        ("Online parameters answer 503", new FaultRule { Path = "/remote_config/params.json", Status = 503 }),
    ];

    public static FaultRule? Find(string name) => All.FirstOrDefault(p => p.Name == name).Rule;

    public static string? NameOf(FaultRule rule) => All.FirstOrDefault(p => p.Rule == rule).Name;
}
