namespace Brickfall.Tests.Services;

public sealed class ProgramArgumentsTests
{
    [Theory]
    [InlineData("--log-format", "xml")]
    [InlineData("--log-format", null)]
    [InlineData("--maker-token-file", "/nonexistent/brickfall/maker-token")]
    public async Task A_bad_log_format_or_an_unreadable_token_file_stops_the_server_before_it_starts(string option, string? value)
    {
        var error = new StringWriter();
        var previous = Console.Error;
        Console.SetError(error);
        try
        {
            var code = await Brickfall.Services.Program.Main(value is null ? [option] : [option, value]);

            Assert.Equal(2, code);
            Assert.StartsWith("Brickfall.Services: ", error.ToString());
        }
        finally
        {
            Console.SetError(previous);
        }
    }

    [Fact]
    public async Task A_store_written_by_a_newer_program_stops_the_server_with_exit_code_3_and_the_reason()
    {
        using var folder = new Brickfall.Tests.Runtime.Storage.TempDirectory();
        await using (await Brickfall.Services.Analytics.DuckDbAnalyticsStore.OpenAsync(folder.Path)) { }
        await new Brickfall.Tests.Services.Analytics.RawDatabase("duckdb", folder.File(Brickfall.Services.Analytics.DuckDbAnalyticsStore.FileName))
            .ExecuteAsync("INSERT INTO schema_version VALUES (1000, 'a later program')");
        var error = new StringWriter();
        var previous = Console.Error;
        Console.SetError(error);
        try
        {
            var code = await Brickfall.Services.Program.Main(["--port", "0", "--data", folder.Path]);

            Assert.Equal(3, code);
            Assert.Contains("has schema version 1000, newer than this program's", error.ToString());
        }
        finally
        {
            Console.SetError(previous);
        }
    }
}
