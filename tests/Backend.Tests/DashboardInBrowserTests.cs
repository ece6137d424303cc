/*
 * Opens the dashboard in headless Chromium and compares what it displays with figures computed
 * from the seeded sessions. The attribute skips the test where the browser or driver is absent.
 * The test stores the sessions, waits for the page to mark itself ready, then reads tiles, sample
 * cells, verdict and chart pixels before applying a version filter. Shown numbers are rounded, so
 * they are compared to the precision on the page.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;
using OpenQA.Selenium.Support.UI;

namespace Fendrel.Backend.Tests;

/// <summary>A test that needs Debian's headless Chromium and its driver, skipped with the reason when either is missing.</summary>
public sealed class BrowserFactAttribute : FactAttribute
{
    /// <summary>
    /// Open starts these same two paths, so the skip check and the launch cannot disagree.
    /// </summary>
    public const string Browser = "/usr/bin/chromium", Driver = "/usr/bin/chromedriver";

    public BrowserFactAttribute()
    {
        // A non-empty Skip makes xUnit report the test as skipped instead of running it.
        if (!File.Exists(Browser) || !File.Exists(Driver))
            Skip = $"{Browser} or {Driver} is missing (install Debian's chromium and chromium-driver; .ci/run does)";
    }
}

/// <summary>The dashboard as a developer opens it: headless Chromium over a backend filled with a known experiment.</summary>
public sealed partial class DashboardInBrowserTests
{
    /// <summary>
    /// Markup used as a version name. If the page inserted it as HTML, the image would fail to load
    /// and its handler would set data-owned on the body; shown as text, it does nothing.
    /// </summary>
    private const string Hostile = "<img src=x onerror=\"document.body.dataset.owned='yes'\">";

    [BrowserFact]
    public async Task ThePageShowsTheStoredFiguresTheVerdictAndDrawnCharts()
    {
        var seeded = SeededSessions.AbExperiment();
        // A copy of the first session under another device and version. It joins the list before
        // storing, so the expected figures below include it.
        var hostile = seeded[0] with { device = "hostile-player", version = Hostile };
        seeded.Add(hostile);
        await using var backend = await RunningBackend.Start("sqlite", store => SeededSessions.StoreAll(store, seeded));
        using var browser = Open();

        browser.Navigate().GoToUrl(backend.address + "/");
        Ready(browser);

        var lastDay = seeded.Max(static s => s.Day);
        var players = seeded.Select(static s => s.device).Distinct().Count();
        // Retention is multiplied by 100 because the tile shows a percentage; the other values are
        // in the units of the stored rows.
        foreach (var (figure, expected) in new (string, double)[]
        {
            ("sessions", seeded.Count), ("players", players),
            ("day1_retention", 100 * SeededSessions.DayOneRetention(seeded, lastDay)),
            ("length_s", seeded.Average(static s => s.playtimeMs / 1000.0)),
            ("median_length_s", SeededSessions.Median(seeded.Select(static s => Math.Floor(s.playtimeMs / 1000.0)))),
            ("interstitials", seeded.Average(static s => s.interstitials)), ("banners", seeded.Average(static s => s.banners)),
            ("revenue", seeded.Average(static s => s.Revenue)), ("revenue_per_player", seeded.Sum(static s => s.Revenue) / players),
            ("buy_ally", seeded.Average(static s => s.custom[0])), ("merges", seeded.Average(static s => s.custom[3])),
        })
            Shows(browser.FindElement(By.CssSelector($"#tiles [data-figure='{figure}']")).Text, expected, figure);

        foreach (var sample in (string[])[SeededSessions.Control, SeededSessions.Shorter])
        {
            var own = seeded.Where(s => s.sample == sample).ToArray();
            Shows(Cell(browser, sample, "sessions"), own.Length, sample + " sessions");
            Shows(Cell(browser, sample, "revenue"), own.Average(static s => s.Revenue), sample + " revenue");
            Shows(Cell(browser, sample, "length_s"), own.Average(static s => s.playtimeMs / 1000.0), sample + " length");
        }
        Assert.Equal($"{SeededSessions.Shorter} is better", browser.FindElement(By.Id("verdict")).Text);

        foreach (var chart in (string[])["chart-days", "chart-revenue", "chart-levels", "chart-events", "chart-ab-revenue", "chart-ab-length"])
        {
            // Counts the canvas pixels that are not fully transparent. Image data holds four bytes
            // a pixel with alpha last, hence the start at 3 and the step of 4. The script returns
            // -1 when there is no chart or it has no datasets, which also fails the check below.
            var drawn = Convert.ToInt64(((IJavaScriptExecutor)browser).ExecuteScript("""
                const canvas = document.getElementById(arguments[0]);
                const chart = Chart.getChart(canvas);
                if (!chart || chart.data.datasets.length === 0) return -1;
                const pixels = canvas.getContext('2d').getImageData(0, 0, canvas.width, canvas.height).data;
                let painted = 0;
                for (let i = 3; i < pixels.length; i += 4) if (pixels[i] !== 0) painted++;
                return painted;
                """, chart), CultureInfo.InvariantCulture);
            Assert.True(drawn > 2000, $"{chart}: {drawn} painted pixels");
        }

        var versions = browser.FindElements(By.CssSelector("#version option")).Select(static o => o.Text).ToArray();
        // The version must be offered as literal text, while the next two checks make sure that it
        // created no image and ran no handler.
        Assert.Contains(Hostile, versions);
        Assert.Empty(browser.FindElements(By.CssSelector("img")));
        Assert.Null(browser.FindElement(By.TagName("body")).GetDomAttribute("data-owned"));
        Screenshot(browser);

        new SelectElement(browser.FindElement(By.Id("version"))).SelectByValue("1.1.0");
        browser.FindElement(By.CssSelector("#filters button")).Click();
        var filtered = new WebDriverWait(browser, TimeSpan.FromSeconds(20));
        // The page may replace a tile between finding it and reading its text; ignoring that
        // exception lets the wait try again.
        filtered.IgnoreExceptionTypes(typeof(StaleElementReferenceException));
        // The session count is the sign that the filtered figures have arrived, so the verdict is
        // read only after it matches.
        filtered.Until(b =>
            b.FindElement(By.CssSelector("#tiles [data-figure='sessions']")).Text == seeded.Count(static s => s.version == "1.1.0").ToString(CultureInfo.InvariantCulture));
        Assert.Equal("not enough sessions yet", browser.FindElement(By.Id("verdict")).Text);
    }

    private static ChromeDriver Open()
    {
        var service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(BrowserFactAttribute.Driver)!, Path.GetFileName(BrowserFactAttribute.Driver));
        service.HideCommandPromptWindow = true;
        service.SuppressInitialDiagnosticInformation = true;
        var options = new ChromeOptions { BinaryLocation = BrowserFactAttribute.Browser };
        // Chromium refuses to run as root with its sandbox on, and a small /dev/shm, common in
        // containers, can crash it. The fixed window size keeps the layout and screenshot the same
        // between runs.
        options.AddArguments("--headless=new", "--no-sandbox", "--disable-gpu", "--disable-dev-shm-usage", "--window-size=1280,1900",
            "--no-first-run", "--disable-extensions", "--disable-background-networking", "--disable-component-update");
        return new ChromeDriver(service, options, TimeSpan.FromSeconds(60));
    }

    /// <summary>
    /// Waits up to 20 seconds for the page to set data-ready on its body; reading earlier could
    /// find tiles that are not filled yet.
    /// </summary>
    private static void Ready(IWebDriver browser) =>
        new WebDriverWait(browser, TimeSpan.FromSeconds(20)).Until(static b => b.FindElement(By.TagName("body")).GetDomAttribute("data-ready") == "true");

    /// <summary>
    /// Single also checks that the table holds exactly one span for this figure and sample.
    /// </summary>
    private static string Cell(IWebDriver browser, string sample, string figure) =>
        browser.FindElements(By.CssSelector($"#ab span[data-figure='{figure}']")).Single(e => e.GetDomAttribute("data-sample") == sample).Text;

    /// <summary>The number in a shown text equals the expected one to the precision it is shown with.</summary>
    private static void Shows(string text, double expected, string what)
    {
        var match = Number().Match(text);
        Assert.True(match.Success, $"{what}: no number in \"{text}\"");
        // The digits after the point set the tolerance: "12.35" has two, so it may differ by
        // 0.005, and "42" by 0.5. The added 1e-9 absorbs floating-point error at the edge.
        var decimals = match.Value.Contains('.') ? match.Value.Length - match.Value.IndexOf('.') - 1 : 0;
        var shown = double.Parse(match.Value, CultureInfo.InvariantCulture);
        Assert.True(Math.Abs(shown - expected) <= 0.5 * Math.Pow(10, -decimals) + 1e-9, $"{what}: shows {text}, stored rows give {expected}");
    }

    /// <summary>
    /// Keeps what the browser shows: beside the test's output, and where FENDREL_DASHBOARD_SCREENSHOT names a file
    /// (the README's picture is taken that way).
    /// </summary>
    private static void Screenshot(ChromeDriver browser)
    {
        var shot = browser.GetScreenshot();
        shot.SaveAsFile(Path.Combine(AppContext.BaseDirectory, "dashboard.png"));
        if (Environment.GetEnvironmentVariable("FENDREL_DASHBOARD_SCREENSHOT") is { Length: > 0 } path) shot.SaveAsFile(path);
    }

    /// <summary>
    /// Takes the first number in the text, with an optional sign and fraction. It knows no group
    /// separator: "1,234" would be read as 1.
    /// </summary>
    [GeneratedRegex(@"-?\d+(\.\d+)?")]
    private static partial Regex Number();
}
