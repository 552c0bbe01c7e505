using System.Text;
using Brickfall.Services.Analytics;

namespace Brickfall.Tests.Services.Analytics;

/// <summary>A gzip body of several members, as concatenated gzip files are: read as one body, its last member checked.</summary>
public sealed class GzipMembersTests
{
    private static List<byte[]> Members(int count, out int events)
    {
        var members = new List<byte[]>();
        events = 0;
        for (var m = 0; m < count; m++)
        {
            var batch = SamplePopulation.Make(seed: 40 + m, installs: 2, eventsPerInstall: 5);
            events += batch.Count;
            members.Add(CollectorServer.Gzip(CollectorServer.Lines(batch)));
        }
        return members;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    public async Task Members_one_after_another_are_taken_as_one_batch(int count)
    {
        await using var c = await CollectorServer.StartAsync();
        var members = Members(count, out var events);

        var (status, body) = await c.PostRawAsync(members.SelectMany(m => m).ToArray(), "gzip");

        Assert.True(status == 200, body);
        Assert.Equal(events, await c.StoredAsync());
    }

    /// <summary>Where the second of two members is cut: the bytes of it kept.</summary>
    [Theory]
    [InlineData(0.3)]
    [InlineData(0.9)]
    [InlineData(0.999)]
    public async Task A_cut_in_the_last_member_is_still_noticed(double keep)
    {
        await using var c = await CollectorServer.StartAsync();
        var members = Members(2, out _);
        var second = members[1][..(int)(members[1].Length * keep)];

        var (status, body) = await c.PostRawAsync([.. members[0], .. second], "gzip");

        Assert.Equal(400, status);
        Assert.Contains("cut or damaged", body);
        Assert.Equal(0, await c.StoredAsync());
    }

    [Fact]
    public async Task Bytes_after_the_last_member_that_are_not_a_member_are_refused()
    {
        await using var c = await CollectorServer.StartAsync();
        var members = Members(1, out _);

        var (status, _) = await c.PostRawAsync([.. members[0], .. Encoding.ASCII.GetBytes("trailing garbage here")], "gzip");

        Assert.Equal(400, status);
        Assert.Equal(0, await c.StoredAsync());
    }
}
