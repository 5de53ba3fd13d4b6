using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;

namespace Porami.Tests.Stats;

/// <summary>
/// The system's Chromium under its WebDriver, headless, with a fresh empty profile and every background
/// fetch of its own turned off, so the only traffic is to the page under test.
/// </summary>
public sealed class HeadlessChromium : IDisposable
{
    public const string Browser = "/usr/bin/chromium";
    public const string Driver = "/usr/bin/chromedriver";
    readonly string profile = Path.Combine(Path.GetTempPath(), "porami-chromium-" + Guid.NewGuid().ToString("N"));

    public HeadlessChromium(int width, int height)
    {
        if (!File.Exists(Browser) || !File.Exists(Driver))
            throw new InvalidOperationException($"{Browser} and {Driver} are needed (Debian: apt-get install chromium chromium-driver; ./test installs them)");
        // The WebDriver library must neither look for drivers online nor report usage.
        Environment.SetEnvironmentVariable("SE_OFFLINE", "true");
        Environment.SetEnvironmentVariable("SE_AVOID_STATS", "true");
        Directory.CreateDirectory(profile);
        var options = new ChromeOptions { BinaryLocation = Browser };
        options.AddArguments("--headless", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
            "--disable-component-update", "--disable-sync", "--user-data-dir=" + profile, $"--window-size={width},{height}",
            "--hide-scrollbars", "--lang=ja");
        if (Environment.IsPrivilegedProcess) options.AddArgument("--no-sandbox");
        var service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(Driver)!, Path.GetFileName(Driver));
        service.HideCommandPromptWindow = true;
        service.SuppressInitialDiagnosticInformation = true;
        WebDriver = new ChromeDriver(service, options, TimeSpan.FromSeconds(60));
    }

    public ChromeDriver WebDriver { get; }

    public void Resize(int width, int height) => WebDriver.Manage().Window.Size = new System.Drawing.Size(width, height);

    /// <summary>A picture of the whole page (the window is stretched to the page's height first).</summary>
    public string Screenshot(string name)
    {
        var size = WebDriver.Manage().Window.Size;
        long height = (long)WebDriver.ExecuteScript("return document.documentElement.scrollHeight")!;
        Resize(size.Width, (int)Math.Min(height + 140, 8000));
        string dir = Repo.Artifacts();
        string file = Path.Combine(dir, name);
        WebDriver.GetScreenshot().SaveAsFile(file);
        Resize(size.Width, size.Height);
        return file;
    }

    public void Dispose()
    {
        try { WebDriver.Quit(); } catch (WebDriverException) { }
        WebDriver.Dispose();
        try { Directory.Delete(profile, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
