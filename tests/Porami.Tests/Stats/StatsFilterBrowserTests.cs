/*
 * Walks through the statistics page in headless Chromium: filters are typed into the form and
 * submitted, kept while a preset is followed, then removed by their links. The raw log is filled
 * while the server is stopped, with two devices that differ in platform, version and language, so
 * each figure shows which hits are selected. Stat reads a figure from the page as it stands, and
 * Follow clicks and waits for the address to change, so every click that leaves the page has to go
 * through Follow before the next figure is read.
 */
using OpenQA.Selenium;
using Porami.ContentServer;
using static Porami.Tests.Stats.StatsKit;

namespace Porami.Tests.Stats;

/// <summary>The page's filters as a studio uses them in a real browser: typed into the form, then taken off again by their link.</summary>
[Collection("Serial")]
public sealed class StatsFilterBrowserTests
{
    [Fact]
    public async Task AFilterTypedIntoTheFormNarrowsEveryFigureAndItsLinkTakesItOff()
    {
        var day = DateOnly.FromDateTime(DateTime.UtcNow);
        await using var server = await StatsServer.StartAsync();
        await server.StopAsync();
        using (var log = new AnalyticsLog(server.AnalyticsLog))
        {
            int s = 0;
            // Device a leaves 5 hits and device b leaves 4, so the unfiltered page shows 9 and a
            // filter on b shows 4. Only a answers a quiz question.
            foreach (string screen in new[] { "Title", "GameStart", "Game_Osmira", "Return_Clear", "Name:Osmira_Quiz:1_Correct" })
                log.Write(Line(At(day, s++), "a", screen, "Android", "Japanese", av: "1.0.0"));
            foreach (string screen in new[] { "Title", "GameStart", "Game_Vesuki", "Return_Mistake" })
                log.Write(Line(At(day, s++), "b", screen, "iPhone; iOS", "English", av: "1.1.0"));
        }
        await server.RestartAsync();
        Assert.True(await server.WaitReadyAsync(), server.Writer.State);

        using var chromium = new HeadlessChromium(1280, 900);
        var web = chromium.WebDriver;
        web.Navigate().GoToUrl(server.BaseAddress + "stats");
        string Stat(string name) => web.FindElement(By.CssSelector($"[data-stat='{name}']")).Text;
        // A click that leaves the page returns before the next one has loaded: wait for the address to change.
        void Follow(IWebElement element)
        {
            string was = web.Url;
            element.Click();
            // Looks at the address every 20 ms for at most 10 seconds. If it never changes, the
            // assertion below fails the test.
            for (var deadline = DateTime.UtcNow.AddSeconds(10); web.Url == was && DateTime.UtcNow < deadline;) Thread.Sleep(20);
            Assert.NotEqual(was, web.Url);
        }
        Assert.Equal("9", Stat("views"));
        Assert.Empty(web.FindElements(By.CssSelector("[data-filter]")));

        web.FindElement(By.Name("platform")).SendKeys("iOS");
        web.FindElement(By.Name("av")).SendKeys("1.1.0");
        Follow(web.FindElement(By.CssSelector("form button[type=submit]")));
        Assert.Equal("4", Stat("views"));
        Assert.Equal("1", Stat("devices"));
        Assert.Equal("1", Stat("plays"));
        Assert.Equal("iOS", web.FindElement(By.Name("platform")).GetAttribute("value"));
        // Only b's pick of Vesuki is left in the chart, and no quiz row, because the quiz answer
        // belongs to a.
        Assert.Single(web.FindElements(By.CssSelector("svg[data-chart='picks'] g.row")));
        Assert.Empty(web.FindElements(By.CssSelector("svg[data-chart='quiz'] g.row")));
        chromium.Screenshot("stats-filtered");

        // The presets keep the filter; the filter's own link takes it off.
        Follow(web.FindElement(By.CssSelector("a[data-preset='7d']")));
        Assert.Equal("4", Stat("views"));
        // With the platform filter gone, version 1.1.0 still selects b alone, so the count stays
        // at 4. The emptied field is what proves the removal.
        Follow(web.FindElement(By.CssSelector("[data-filter='platform'] a")));
        Assert.Equal("4", Stat("views"));
        Assert.Equal("", web.FindElement(By.Name("platform")).GetAttribute("value"));
        // This link drops the version filter that was still set, and all 9 hits return.
        Follow(web.FindElement(By.CssSelector("a[data-filter='clear']")));
        Assert.Equal("9", Stat("views"));
    }
}
