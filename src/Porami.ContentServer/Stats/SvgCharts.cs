using System.Globalization;
using System.Net;
using System.Text;

namespace Porami.ContentServer.Stats;

/// <summary>
/// Charts drawn as inline SVG. Text lives in an outer SVG without a view box, so it keeps its CSS size at any
/// page width; bars are laid out in percentages (or in an inner, stretched view box), so the same chart fills
/// a laptop's column and a phone's screen.
/// </summary>
public static class SvgCharts
{
    public sealed record Segment(long Value, string Css, string Title);
    public sealed record Row(string Key, string Label, IReadOnlyList<Segment> Segments, string ValueText);

    const int RowHeight = 38;

    static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
    static string E(string s) => WebUtility.HtmlEncode(s);

    /// <summary>
    /// Horizontal bars, one row each: the label and the value on one line, the bar across the whole width below
    /// them, so long labels never run into the bar at a phone's width. A row of several segments is a stacked bar.
    /// </summary>
    public static string Bars(string name, string title, IReadOnlyList<Row> rows, long? scale = null)
    {
        var svg = new StringBuilder();
        int height = Math.Max(1, rows.Count) * RowHeight + 2;
        svg.Append(CultureInfo.InvariantCulture, $"<svg class=\"chart bars\" data-chart=\"{E(name)}\" width=\"100%\" height=\"{height}\" role=\"img\" aria-label=\"{E(title)}\">");
        if (rows.Count == 0)
            svg.Append("<text class=\"empty\" x=\"0\" y=\"18\">— データなし / no data —</text>");
        long max = scale ?? (rows.Count == 0 ? 1 : Math.Max(1, rows.Max(r => r.Segments.Sum(s => s.Value))));
        if (max <= 0) max = 1;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            int y = i * RowHeight;
            svg.Append(CultureInfo.InvariantCulture, $"<g class=\"row\" data-key=\"{E(row.Key)}\">");
            svg.Append(CultureInfo.InvariantCulture, $"<text class=\"label\" x=\"0\" y=\"{y + 14}\">{E(Clip(row.Label, 36))}</text>");
            svg.Append(CultureInfo.InvariantCulture, $"<text class=\"value\" x=\"100%\" y=\"{y + 14}\" text-anchor=\"end\">{E(row.ValueText)}</text>");
            svg.Append(CultureInfo.InvariantCulture, $"<rect class=\"track\" x=\"0\" y=\"{y + 19}\" width=\"100%\" height=\"14\" rx=\"2\"/>");
            double x = 0;
            foreach (var seg in row.Segments)
            {
                double w = 100.0 * seg.Value / max;
                if (seg.Value > 0 && w < 0.5) w = 0.5; // a count of one stays visible next to a million
                svg.Append(CultureInfo.InvariantCulture,
                    $"<rect class=\"bar {seg.Css}\" data-value=\"{seg.Value}\" x=\"{F(x)}%\" y=\"{y + 19}\" width=\"{F(w)}%\" height=\"14\" rx=\"2\"><title>{E(seg.Title)}: {seg.Value}</title></rect>");
                x += w;
            }
            svg.Append("</g>");
        }
        return svg.Append("</svg>").ToString();
    }

    /// <summary>
    /// Two bars a day (views and unique devices) over the range, on a scale of round numbers: four grid lines at
    /// a quarter of a round top each (1, 2, 2.5 or 5 times a power of ten), each labelled.
    /// </summary>
    public static string Daily(string name, string title, IReadOnlyList<StatsReport.Day> days)
    {
        var svg = new StringBuilder();
        long max = Math.Max(1, days.Count == 0 ? 1 : days.Max(d => Math.Max(d.Views, d.Devices)));
        long step = NiceStep(max, 4), top = step * 4;
        const int plotTop = 16, plotHeight = 180;
        // At least 7 slots, so a range of a few days does not turn into two wide slabs.
        int slots = Math.Max(7, days.Count);
        svg.Append(CultureInfo.InvariantCulture, $"<svg class=\"chart daily\" data-chart=\"{E(name)}\" data-top=\"{top}\" width=\"100%\" height=\"{plotTop + plotHeight + (days.Count <= 7 ? 42 : 26)}\" role=\"img\" aria-label=\"{E(title)}\">");
        for (int i = 0; i <= 4; i++)
        {
            double y = plotTop + plotHeight * (1 - i / 4.0);
            // Each line's value sits just above it at the left, so the bars keep the whole width.
            svg.Append(CultureInfo.InvariantCulture, $"<line class=\"grid\" x1=\"0\" x2=\"100%\" y1=\"{F(y)}\" y2=\"{F(y)}\"/>");
            if (i > 0) svg.Append(CultureInfo.InvariantCulture, $"<text class=\"axis tick\" x=\"2\" y=\"{F(y - 3)}\">{Short(step * i)}</text>");
        }
        svg.Append(CultureInfo.InvariantCulture, $"<svg x=\"0\" y=\"{plotTop}\" width=\"100%\" height=\"{plotHeight}\" viewBox=\"0 0 {slots * 10} 1000\" preserveAspectRatio=\"none\">");
        for (int i = 0; i < days.Count; i++)
        {
            var d = days[i];
            string date = d.Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            Bar(svg, i * 10 + 1, d.Views, top, "views", date, "画面表示 views");
            Bar(svg, i * 10 + 5, d.Devices, top, "devices", date, "端末 devices");
        }
        svg.Append("</svg>");
        int labelY = plotTop + plotHeight + 18;
        string Centre(int i) => F((i * 10 + 5) * 100.0 / (slots * 10)) + "%";
        if (days.Count <= 7)
        {
            for (int i = 0; i < days.Count; i++)
            {
                svg.Append(CultureInfo.InvariantCulture, $"<text class=\"axis\" x=\"{Centre(i)}\" y=\"{labelY}\" text-anchor=\"middle\">{days[i].Date:MM-dd}</text>");
                if (days[i].Views > 0)
                    svg.Append(CultureInfo.InvariantCulture, $"<text class=\"axis count\" x=\"{Centre(i)}\" y=\"{labelY + 16}\" text-anchor=\"middle\">{days[i].Views}/{days[i].Devices}</text>");
            }
        }
        else
        {
            svg.Append(CultureInfo.InvariantCulture, $"<text class=\"axis\" x=\"0\" y=\"{labelY}\">{days[0].Date:yyyy-MM-dd}</text>");
            svg.Append(CultureInfo.InvariantCulture, $"<text class=\"axis\" x=\"100%\" y=\"{labelY}\" text-anchor=\"end\">{days[^1].Date:yyyy-MM-dd}</text>");
        }
        return svg.Append("</svg>").ToString();
    }

    /// <summary>The smallest step of 1, 2, 2.5 or 5 times a power of ten with which <paramref name="parts"/> steps reach <paramref name="max"/>.</summary>
    public static long NiceStep(long max, int parts)
    {
        double raw = Math.Max(1.0, (double)max / parts);
        double power = Math.Pow(10, Math.Floor(Math.Log10(raw)));
        foreach (double m in new[] { 1, 2, 2.5, 5, 10 })
            if (m * power >= raw && m * power == Math.Floor(m * power)) return (long)(m * power);
        return (long)(10 * power);
    }

    /// <summary>A tick label short enough for the axis: 950, 1.5k, 12k, 2.5M.</summary>
    static string Short(long n) => n switch
    {
        < 10_000 => n.ToString("N0", CultureInfo.InvariantCulture),
        < 1_000_000 => (n / 1000.0).ToString("0.#", CultureInfo.InvariantCulture) + "k",
        _ => (n / 1_000_000.0).ToString("0.##", CultureInfo.InvariantCulture) + "M",
    };

    static void Bar(StringBuilder svg, int x, long value, long max, string css, string date, string what)
    {
        double h = 1000.0 * value / max;
        if (value > 0 && h < 4) h = 4;
        svg.Append(CultureInfo.InvariantCulture,
            $"<rect class=\"bar {css}\" data-date=\"{date}\" data-value=\"{value}\" x=\"{x}\" y=\"{F(1000 - h)}\" width=\"4\" height=\"{F(h)}\"><title>{date} {what}: {value}</title></rect>");
    }

    static string Clip(string s, int max) => s.Length <= max ? s : s[..(max - 1)] + "…";
}
