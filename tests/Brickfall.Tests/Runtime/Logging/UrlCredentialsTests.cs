/*
 * Checks that UrlCredentials.Redact replaces the user info of each URL in a text with ***.
 */
using Brickfall.Runtime;

namespace Brickfall.Tests.Runtime.Logging;

public sealed class UrlCredentialsTests
{
    /// <summary>
    /// An @ counts only between "://" and the next slash: "user:pw@" is masked, while "?q=a@b" in a
    /// query and a plain mail address stay as they are.
    /// </summary>
    [Theory]
    [InlineData("Services: http://user:pw@127.0.0.1:8080 (from the command line)", "Services: http://***@127.0.0.1:8080 (from the command line)")]
    [InlineData("https://token@example.test/path?q=a@b", "https://***@example.test/path?q=a@b")]
    [InlineData("two: http://a:b@h1/x and ftp://c@h2/", "two: http://***@h1/x and ftp://***@h2/")]
    [InlineData("http://127.0.0.1:8080/ads/x?unit=a@b", "http://127.0.0.1:8080/ads/x?unit=a@b")]
    [InlineData("mail player@example.test about http://host/", "mail player@example.test about http://host/")]
    [InlineData("no address here", "no address here")]
    public void The_user_info_of_every_url_is_masked_and_nothing_else_changes(string text, string logged) =>
        Assert.Equal(logged, UrlCredentials.Redact(text));
}
