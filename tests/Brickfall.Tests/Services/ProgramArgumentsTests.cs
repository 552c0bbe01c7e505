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
}
