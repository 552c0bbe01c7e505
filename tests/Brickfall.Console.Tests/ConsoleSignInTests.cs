using Microsoft.Playwright;

namespace Brickfall.Console.Tests;

/// <summary>The console in a real browser when the services need the maker's token.</summary>
public sealed class ConsoleSignInTests(Browser browser) : IClassFixture<Browser>
{
    private const string Token = "maker-token-for-the-browser-test";

    [ChromiumFact]
    public async Task Without_the_token_the_browser_sees_only_the_sign_in_form_and_with_it_the_console()
    {
        await using var host = await ConsoleHost.StartAsync(Token);
        var page = await browser.NewPageAsync();

        var first = await page.GotoAsync(host.Url("/console"));
        Assert.Equal(401, first!.Status);
        Assert.Equal(0, await page.Locator("#players").CountAsync());
        Assert.DoesNotContain("ad_provider", await page.ContentAsync());

        await page.FillAsync("input[name=token]", "wrong");
        await page.ClickAsync("button[type=submit]");
        Assert.Contains("not the maker's token", await page.Locator(".message").TextContentAsync());

        await page.FillAsync("input[name=token]", Token);
        await page.ClickAsync("button[type=submit]");
        await page.WaitForSelectorAsync("#faults label");
        Assert.Equal("", await page.EvaluateAsync<string>("document.cookie"));
        var api = await page.APIRequest.GetAsync(host.Url("/console/api/services"));
        Assert.Equal(200, api.Status);

        var stranger = await browser.NewPageAsync();
        var refused = await stranger.APIRequest.PostAsync(host.Url("/console/api/refresh"), new APIRequestContextOptions { DataObject = new { } });
        Assert.Equal(401, refused.Status);

        // Signing out ends the session: back at the sign-in form, and the API answers 401 again.
        await page.ClickAsync(".signout button");
        await page.WaitForSelectorAsync("input[name=token]");
        Assert.Equal(401, (await page.APIRequest.GetAsync(host.Url("/console/api/services"))).Status);
    }
}
