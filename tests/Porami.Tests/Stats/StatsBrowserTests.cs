using System.Globalization;
using Microsoft.AspNetCore.WebUtilities;
using OpenQA.Selenium;
using Porami.Game.Common;
using Porami.ContentServer;
using Porami.Engine.Platform;

namespace Porami.Tests.Stats;

/// <summary>
/// The statistics page in a real browser, over hits from real plays: two devices play whole games in the
/// headless host through the game's own analytics sender into a content server, and the numbers the page shows
/// are checked against the raw log those plays wrote.
/// </summary>
[Collection("Serial")]
public sealed class StatsBrowserTests
{
    sealed record Seen(string Screen, string Device, string Language, string Size);

    static async Task PlayAsync(string contentBase, PlatformKind platform, int seed, TurnPlan[] plan, int answer, bool browseCollection)
    {
        using var g = new GameFixture(platform, seed, contentBaseUrl: contentBase);
        g.RunUntilScene(ConstValue.TITLE);
        new PlayBot(g, i => plan[Math.Min(i, plan.Length - 1)], answer).PlayOneGame();
        if (browseCollection)
        {
            g.Host.RunFrames(15);
            g.Host.Press("CollectionStart");
            g.RunUntilScene(ConstValue.COLLECTION_LIST);
            g.Host.RunFrames(15);
            g.Host.Press("List1");
            g.RunUntilScene(ConstValue.COLLECTION_1);
            g.Host.RunFrames(5);
        }
        // The sender works in the background: let it deliver before the game (and the sender) stop.
        var sender = g.Running.Sender;
        await new SenderProbe(sender).AllSettledAsync();
        Assert.Equal(0, sender.Failed + sender.Dropped);
    }

    [Fact]
    public async Task ThePageShowsWhatRealPlaysReportedAndEveryChartIsDrawnAtLaptopAndPhoneWidths()
    {
        GameFixture.EnsureContent();
        using var temp = new TempFolder();
        await using var server = new ContentServerHost();
        string log = temp.Sub("analytics.log");
        string address = await server.StartAsync(new ContentServerOptions { Root = GameFixture.ContentDir, AnalyticsLog = log });

        await PlayAsync(address, PlatformKind.Android, 41, [TurnPlan.Hit, TurnPlan.LoseByMisses, TurnPlan.Hit, TurnPlan.Hit], answer: 1, browseCollection: true);
        await PlayAsync(address, PlatformKind.Linux, 42, [TurnPlan.Hit, TurnPlan.Hit, TurnPlan.LoseByTime, TurnPlan.Hit], answer: 2, browseCollection: false);
        Assert.True(await server.Stats!.DrainAsync(TimeSpan.FromSeconds(30)));

        // What the plays sent, read straight from the raw log.
        var seen = AnalyticsLogFiles.ReadLines(log).Select(line =>
        {
            Assert.True(HitLine.TryParse(line, out _, out string query, out _));
            var q = QueryHelpers.ParseQuery(query);
            return new Seen(q["cd"].ToString(), q["cid"].ToString(), q["ul"].ToString(), q["sr"].ToString());
        }).ToList();
        Assert.Equal(2, seen.Select(s => s.Device).Distinct().Count());
        int Count(Func<string, bool> match) => seen.Count(s => match(s.Screen));
        var picks = seen.Where(s => s.Screen.StartsWith("Game_")).GroupBy(s => s.Screen[5..]).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(8, picks.Values.Sum());
        var answers = seen.Where(s => s.Screen.StartsWith("Name:")).ToList();
        Assert.NotEmpty(answers);

        var today = DateOnly.FromDateTime(DateTime.UtcNow);
        string url = $"{address}stats?from={today.AddDays(-1):yyyy-MM-dd}&to={today:yyyy-MM-dd}";
        using var chromium = new HeadlessChromium(1280, 900);
        var web = chromium.WebDriver;
        web.Navigate().GoToUrl(url);
        string Stat(string name) => web.FindElement(By.CssSelector($"[data-stat='{name}']")).Text;
        long Number(string text) => long.Parse(text.Split(' ')[0], NumberStyles.AllowThousands, CultureInfo.InvariantCulture);

        Assert.Contains("ポラミ 統計", web.Title);
        Assert.Equal(seen.Count, Number(Stat("views")));
        Assert.Equal(2, Number(Stat("devices")));
        Assert.Equal(Count(s => s == "Title"), Number(Stat("plays")));

        // The funnel: a play is a device's hits from one title view to the next. Both plays started a game; only
        // a play that ends on the quiz result's last button (or a lost last turn) reports its completion, and the
        // collection was entered from the title, outside any play.
        string FunnelValue(string step) => web.FindElement(By.CssSelector($"svg[data-chart='funnel'] g[data-key='{step}'] text.value")).Text;
        int titles = Count(s => s == "Title");
        Assert.Equal($"2 ({Percent(2, titles)})", FunnelValue("GameStart"));
        Assert.Equal($"2 ({Percent(2, titles)})", FunnelValue("Pick"));
        int completed = seen.GroupBy(s => s.Device).Count(d => d.Any(s => s.Screen == "GameComplete") && d.Any(s => s.Screen.StartsWith("Name:")));
        Assert.Equal($"{completed} ({Percent(completed, titles)})", FunnelValue("Result"));
        Assert.StartsWith("0 (", FunnelValue("Collection"));

        foreach (var (model, n) in picks)
            Assert.Equal(n.ToString(CultureInfo.InvariantCulture), web.FindElement(By.CssSelector($"svg[data-chart='picks'] g[data-key='{model}'] text.value")).Text);
        // Clears and misses per model add up to what the plays reported.
        long clears = 0, misses = 0;
        foreach (var row in web.FindElements(By.CssSelector("svg[data-chart='outcomes'] g.row")))
        {
            clears += long.Parse(row.FindElement(By.CssSelector("rect.clear")).GetAttribute("data-value")!, CultureInfo.InvariantCulture);
            misses += long.Parse(row.FindElement(By.CssSelector("rect.miss")).GetAttribute("data-value")!, CultureInfo.InvariantCulture);
        }
        Assert.Equal(Count(s => s is "Return_Clear" or "ClearFadeWindow"), clears);
        Assert.Equal(Count(s => s == "Return_Mistake"), misses);

        // Quiz rows: one per model and question answered, the lowest share of right answers first.
        var quizRows = web.FindElements(By.CssSelector("svg[data-chart='quiz'] g.row"));
        Assert.Equal(answers.Select(a => a.Screen[..a.Screen.LastIndexOf('_')]).Distinct().Count(), quizRows.Count);
        var shares = quizRows.Select(r => double.Parse(r.FindElement(By.CssSelector("text.value")).Text.Split('%')[0], CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(shares.Order(), shares);

        string firstModel = seen.First(s => s.Screen.StartsWith("Collection_")).Screen["Collection_".Length..];
        Assert.StartsWith("1 / ", web.FindElement(By.CssSelector($"svg[data-chart='collection'] g[data-key='{firstModel}'] text.value")).Text);
        Assert.Equal("1", Stat("collection-list"));
        foreach (var (chart, key, expected) in new[]
        {
            ("platforms", "Android", seen.Count(s => s.Device == seen[0].Device)),
            ("platforms", "Linux", seen.Count(s => s.Device != seen[0].Device)),
            ("sizes", seen[0].Size, seen.Count(s => s.Size == seen[0].Size)),
            ("languages", seen[0].Language, seen.Count(s => s.Language == seen[0].Language)),
        })
            Assert.StartsWith($"{expected} (", web.FindElement(By.CssSelector($"svg[data-chart='{chart}'] g[data-key='{key}'] text.value")).Text);

        string[] charts = ["views", "funnel", "picks", "outcomes", "quiz", "collection", "platforms", "languages", "sizes"];
        AssertDrawn(web, charts);
        string wide = chromium.Screenshot("stats-page-laptop.png");

        // A phone's width: the same page, nothing wider than the screen, every chart still drawn.
        chromium.Resize(390, 844);
        web.Navigate().Refresh();
        AssertDrawn(web, charts);
        var width = (long)web.ExecuteScript("return document.documentElement.scrollWidth")!;
        Assert.InRange(width, 300, 390);
        string narrow = chromium.Screenshot("stats-page-phone.png");
        Assert.True(new FileInfo(wide).Length > 10_000 && new FileInfo(narrow).Length > 10_000);

        // The page's own form chooses the range: a range before the plays shows nothing, and back again.
        web.Navigate().GoToUrl($"{address}stats?from=2020-01-01&to=2020-01-31");
        Assert.Equal("0", Stat("views"));
        Assert.NotEmpty(web.FindElements(By.CssSelector("svg[data-chart='picks'] text.empty")));
        web.ExecuteScript("document.querySelector('input[name=from]').value = arguments[0]; document.querySelector('input[name=to]').value = arguments[1];",
            today.AddDays(-1).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        var oldPage = web.FindElement(By.CssSelector("[data-stat='views']"));
        web.FindElement(By.CssSelector("form button[type=submit]")).Click();
        // The form's answer is a new page: read it once the old one has gone and the new one is there.
        string views = UntilNewPage(oldPage, () => Stat("views"));
        Assert.Equal(seen.Count, Number(views));
        Assert.Contains($"to={today:yyyy-MM-dd}", web.Url);
    }

    /// <summary>Waits (at most 60 s) until <paramref name="old"/> belongs to a page that has been left, then reads the new one.</summary>
    static string UntilNewPage(IWebElement old, Func<string> read)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (true)
        {
            try
            {
                _ = old.TagName;
            }
            // Chrome says the same thing in two ways when the page under the element is replaced mid-call.
            catch (Exception gone) when (gone is StaleElementReferenceException || Left(gone))
            {
                try { return read(); }
                catch (Exception e) when ((e is NoSuchElementException or StaleElementReferenceException || Left(e)) && DateTime.UtcNow < until) { }
            }
            if (DateTime.UtcNow > until) throw new TimeoutException("the form's answer did not replace the page within 60 s");
            Thread.Sleep(50);
        }
    }

    static bool Left(Exception e) =>
        e is UnknownErrorException && e.Message.Contains("does not belong to the document", StringComparison.Ordinal);

    static string Percent(long part, long whole) => (100.0 * part / whole).ToString("0.#", CultureInfo.InvariantCulture) + "%";

    /// <summary>Each chart is on the page, laid out, and has bars of real size (as the browser drew them).</summary>
    static void AssertDrawn(IWebDriver web, string[] charts)
    {
        foreach (string chart in charts)
        {
            var svg = web.FindElement(By.CssSelector($"svg[data-chart='{chart}']"));
            Assert.True(svg.Displayed, chart);
            Assert.True(svg.Size.Width > 200 && svg.Size.Height > 20, $"{chart}: {svg.Size}");
            var bars = svg.FindElements(By.CssSelector("rect.bar")).Where(b => b.Size.Width >= 1 && b.Size.Height >= 1).ToList();
            Assert.True(bars.Count > 0, $"{chart}: no bar drawn");
            Assert.All(bars, b => Assert.InRange(b.Location.X, svg.Location.X - 1, svg.Location.X + svg.Size.Width + 1));
        }
    }
}
