/*
 * Checks how DeliveryCheck matches the install ids found in the players' folders with the rows the
 * services' store returns. The store is a canned HTTP handler, so no server runs and the address
 * is never contacted.
 */
using System.Net;
using Brickfall.Simulator;
using Brickfall.Tests.Runtime.Storage;

namespace Brickfall.Tests.Simulator;

public sealed class DeliveryCheckTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public async Task OnlyTheRunsPlayersAreSummedAndAPlayerTheStoreNeverSawIsLeftOut()
    {
        // All four folders count as players, but only aaaa and bbbb have a row: 40 + 30 gives 70
        // events and 0 + 2 gives 2 missing. The row of someone-else is ignored, cccc has no row
        // and p3 has no id.
        var folders = new[] { Player("p0", "aaaa"), Player("p1", "bbbb"), Player("p2", "cccc"), Player("p3", null) };
        var store = new EventCountsTests.CannedServices(HttpStatusCode.OK, """
            [{"install":"aaaa","events":40,"max_seq":40,"missing":0},
             {"install":"bbbb","events":30,"max_seq":32,"missing":2},
             {"install":"someone-else","events":99,"max_seq":99,"missing":5}]
            """);
        using var http = new HttpClient(store);

        var check = await DeliveryCheck.ReadAsync(http, "http://127.0.0.1:9", folders, CancellationToken.None);

        Assert.Equal("/analytics/v1/installs", store.Asked!.AbsolutePath);
        Assert.Equal(new DeliveryCheck(Players: 4, Found: 2, Events: 70, Missing: 2), check);
    }

    [Fact]
    public async Task ServicesWithoutAStoreGiveNoCheck()
    {
        using var http = new HttpClient(new EventCountsTests.CannedServices(HttpStatusCode.NotFound, ""));

        // A 404 is read as services that keep no store, and gives null instead of an exception or
        // a check full of zeros.
        Assert.Null(await DeliveryCheck.ReadAsync(http, "http://127.0.0.1:9", [Player("p0", "aaaa")], CancellationToken.None));
    }

    /// <summary>
    /// A null install leaves the folder without an id file. The id is written with a line end,
    /// which must not keep it from matching the store's id.
    /// </summary>
    private string Player(string name, string? install)
    {
        var folder = Directory.CreateDirectory(Path.Combine(_dir.Path, name)).FullName;
        if (install is not null) File.WriteAllText(Path.Combine(folder, DeliveryCheck.InstallIdFileName), install + "\n");
        return folder;
    }
}
