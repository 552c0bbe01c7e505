using Brickfall.Services.Analytics;

namespace Brickfall.Tests.Services.Analytics;

public sealed class StoreSettingTests
{
    [Theory]
    [InlineData("postgres://a@127.0.0.1:5433/x", "duckdb", "postgres://a@127.0.0.1:5433/x")]
    [InlineData(null, "postgres://b@127.0.0.1/y", "postgres://b@127.0.0.1/y")]
    [InlineData("  ", " duckdb ", "duckdb")]
    [InlineData(null, null, "duckdb")]
    public void The_command_line_comes_first_then_the_environment_then_the_settings_file_and_duckdb_is_the_default(
        string? commandLine, string? settingsFile, string expected)
    {
        var environment = Environment.GetEnvironmentVariable(StoreSetting.EnvironmentVariable);
        if (string.IsNullOrWhiteSpace(commandLine) && !string.IsNullOrWhiteSpace(environment)) expected = environment.Trim();

        Assert.Equal(expected, StoreSetting.Resolve(commandLine, settingsFile));
    }

    [Theory]
    [InlineData("postgres://brickfall@127.0.0.1:5433/events", "127.0.0.1", 5433, "events", "brickfall", false)]
    [InlineData("postgresql://u:p%40ss@db.example:6000/a?sslmode=require", "db.example", 6000, "a", "u", true)]
    [InlineData("postgres://u@localhost/analytics", "localhost", 5432, "analytics", "u", false)]
    public void A_postgres_url_becomes_connection_settings(string url, string host, int port, string database, string user, bool password)
    {
        var settings = PostgresUrl.ToConnectionString(url);

        Assert.Equal((host, port, database, user, password), (settings.Host, settings.Port, settings.Database, settings.Username, settings.Password is not null));
        Assert.Null(StoreSetting.Problem(url));
    }

    [Theory]
    [InlineData("postgres://u@127.0.0.1:5432/")]
    [InlineData("postgres://u@127.0.0.1:5432/a/b")]
    [InlineData("postgres://u@127.0.0.1/a?options=-c%20x%3D1")]
    [InlineData("postgres:///a")]
    [InlineData("sqlite://file")]
    [InlineData("DuckDB2")]
    public void Anything_else_is_refused_with_a_reason(string setting) =>
        Assert.NotNull(StoreSetting.Problem(setting));

    [Fact]
    public async Task A_store_that_cannot_connect_says_where_it_tried_without_the_password()
    {
        var closed = Brickfall.Services.ServicesServer.FreeLoopbackPort();

        var failure = await Assert.ThrowsAsync<StoreUnavailableException>(() => PostgresAnalyticsStore.OpenAsync($"postgres://u:s3cret-word@127.0.0.1:{closed}/a"));

        Assert.Contains($"postgres://u@127.0.0.1:{closed}/a", failure.Message);
        Assert.DoesNotContain("s3cret-word", failure.Message + failure.InnerException);
    }
}
