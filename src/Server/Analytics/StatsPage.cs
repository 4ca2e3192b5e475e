/*
 * Turns a finished FunnelReport into one HTML string. Render writes the head and passes the same
 * StringBuilder to the section writers, so the order of the calls is the order on the page.
 * FunnelReport.Steps drives the columns of the day table, the bars of the day chart and its
 * legend, so a step added there shows up in all three. Nothing here changes the report, and
 * numbers in the charts are formatted with the invariant culture.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Velmarsh.Server.Analytics;

/// <summary>The funnel as a plain HTML page with inline SVG charts; no script.</summary>
public static class StatsPage
{
    /// <summary>
    /// Bar colours by step position, taken modulo the length: a sixth step would reuse the first
    /// colour. The chapter bars use the first one as well.
    /// </summary>
    private static readonly string[] Colours = { "#3b6ea8", "#5a9e6f", "#c9a227", "#b5543c", "#7b5ea7" };

    public static string Render(FunnelReport report, string path)
    {
        var h = new StringBuilder(8192);
        h.Append("<!DOCTYPE html>\n<html lang=\"zh-CN\"><head><meta charset=\"utf-8\"><title>Velmarsh 数据漏斗</title>\n<style>")
         .Append("body{font-family:sans-serif;margin:24px;color:#222;background:#faf8f4}table{border-collapse:collapse;margin:12px 0}")
         .Append("th,td{border:1px solid #ccc;padding:4px 10px;text-align:right}th{background:#eee}td.l,th.l{text-align:left}")
         .Append("form{margin:12px 0}small{color:#666}svg{background:#fff;border:1px solid #ddd}</style></head><body>\n")
         .Append("<h1>数据漏斗</h1>\n");
        Filter(h, report, path);
        ChapterFunnel(h, report);
        DayTable(h, report);
        DayChart(h, report);
        h.Append("<p><small>计入规则：");
        // The rules are read from Steps rather than written out, so this footnote follows any
        // change to the matching rules' texts.
        h.AppendJoin("；", FunnelReport.Steps.Select(s => E(s.Title) + " = " + E(s.Rule)));
        h.Append("。日期按事件时间（UTC）。</small></p>\n</body></html>\n");
        return h.ToString();
    }

    /// <summary>
    /// A GET form: submitting it reloads the path with from, to and channel in the query string.
    /// </summary>
    private static void Filter(StringBuilder h, FunnelReport r, string path)
    {
        h.Append("<form method=\"get\" action=\"").Append(E(path)).Append("\">")
         .Append("从 <input type=\"date\" name=\"from\" value=\"").Append(E(r.From)).Append("\"> ")
         .Append("到 <input type=\"date\" name=\"to\" value=\"").Append(E(r.To)).Append("\"> ")
         .Append("渠道 <select name=\"channel\"><option value=\"\">全部</option>");
        // When no option equals r.Channel, none is marked and the browser shows the first one,
        // "全部".
        foreach (var c in r.Channels)
            h.Append("<option").Append(c == r.Channel ? " selected" : "").Append(" value=\"").Append(E(c)).Append("\">").Append(E(Label(c))).Append("</option>");
        h.Append("</select> <button type=\"submit\">查看</button></form>\n");
    }

    /// <summary>
    /// Writes the same ChapterDevices list twice, as a table and as a bar chart.
    /// </summary>
    private static void ChapterFunnel(StringBuilder h, FunnelReport r)
    {
        h.Append("<h2>章节完成（设备数）</h2>\n<table id=\"chapters\"><tr><th class=\"l\">章节</th><th>设备</th><th>占序章</th></tr>\n");
        // The percentages are relative to the first chapter, which is the prologue because Build
        // fills the list in story order. With zero devices there, Percent writes a dash.
        var first = r.ChapterDevices.Count > 0 ? r.ChapterDevices[0].Devices : 0;
        foreach (var (chapter, devices) in r.ChapterDevices)
            h.Append("<tr><td class=\"l\">").Append(E(chapter)).Append("</td><td data-chapter=\"").Append(E(chapter)).Append("\">")
             .Append(devices.ToString(CultureInfo.InvariantCulture)).Append("</td><td>").Append(Percent(devices, first)).Append("</td></tr>\n");
        h.Append("</table>\n");

        const int barWidth = 520, rowHeight = 22, labelWidth = 150;
        // At least 1, so the division for the bar width below cannot be by zero.
        var max = Math.Max(1, r.ChapterDevices.Count == 0 ? 1 : r.ChapterDevices.Max(c => c.Devices));
        // One row per chapter plus 5 pixels above and below: 11 chapters give 11 * 22 + 10 = 252.
        var height = r.ChapterDevices.Count * rowHeight + 10;
        h.Append("<svg id=\"chapter-chart\" xmlns=\"http://www.w3.org/2000/svg\" width=\"").Append(labelWidth + barWidth + 60).Append("\" height=\"").Append(height).Append("\" role=\"img\" aria-label=\"章节完成漏斗\">\n");
        for (var i = 0; i < r.ChapterDevices.Count; i++)
        {
            var (chapter, devices) = r.ChapterDevices[i];
            var y = 5 + i * rowHeight;
            // Scaled to the largest count: with max 200, 50 devices give 520 * 50 / 200 = 130
            // pixels, and the number then stands at x = 150 + 130 + 6 = 286. The cast keeps the
            // fraction for rounding.
            var w = (int)Math.Round(barWidth * (double)devices / max);
            h.Append(CultureInfo.InvariantCulture, $"<text x=\"4\" y=\"{y + 15}\" font-size=\"12\">{E(chapter)}</text>")
             .Append(CultureInfo.InvariantCulture, $"<rect x=\"{labelWidth}\" y=\"{y + 2}\" width=\"{w}\" height=\"{rowHeight - 6}\" fill=\"{Colours[0]}\"/>")
             .Append(CultureInfo.InvariantCulture, $"<text x=\"{labelWidth + w + 6}\" y=\"{y + 15}\" font-size=\"12\">{devices}</text>\n");
        }
        h.Append("</svg>\n");
    }

    private static void DayTable(StringBuilder h, FunnelReport r)
    {
        h.Append("<h2>每日事件（按渠道）</h2>\n<table id=\"days\"><tr><th class=\"l\">日期</th><th class=\"l\">渠道</th>");
        foreach (var s in FunnelReport.Steps) h.Append("<th>").Append(E(s.Title)).Append("</th>");
        h.Append("</tr>\n");
        // The extra two columns are day and channel, so with five steps the message spans 7.
        if (r.Days.Count == 0) h.Append("<tr><td class=\"l\" colspan=\"").Append(FunnelReport.Steps.Count + 2).Append("\">这段时间没有事件</td></tr>\n");
        foreach (var row in r.Days)
        {
            h.Append("<tr><td class=\"l\">").Append(E(row.Day)).Append("</td><td class=\"l\">").Append(E(Label(row.Channel))).Append("</td>");
            // A step without events has no entry in the row and shows as 0. The data attributes
            // carry the raw channel, not its label; s.Key is written unencoded, so step keys must
            // stay plain letters.
            foreach (var s in FunnelReport.Steps)
                h.Append("<td data-day=\"").Append(E(row.Day)).Append("\" data-channel=\"").Append(E(row.Channel)).Append("\" data-step=\"").Append(s.Key).Append("\">")
                 .Append(row.Events.GetValueOrDefault(s.Key).ToString(CultureInfo.InvariantCulture)).Append("</td>");
            h.Append("</tr>\n");
        }
        h.Append("</table>\n");
    }

    /// <summary>Grouped bars: one group per day (all shown channels together), one bar per step.</summary>
    private static void DayChart(StringBuilder h, FunnelReport r)
    {
        // GroupBy keeps the order of first appearance, and Days is sorted by day, so the groups
        // are in day order. Totals has one entry per step at the same index as in Steps. A day
        // without rows gets no group and leaves no gap.
        var days = r.Days.GroupBy(d => d.Day).Select(g => (Day: g.Key, Totals: FunnelReport.Steps.Select(s => g.Sum(x => x.Events.GetValueOrDefault(s.Key))).ToArray())).ToList();
        // Also needed because Max below throws on an empty list.
        if (days.Count == 0) return;
        const int chartHeight = 220, bar = 10, gap = 18, left = 40, top = 10;
        var groupWidth = FunnelReport.Steps.Count * bar + gap;
        // Wide enough for the bars and for the legend at 90 pixels a step. With five steps a group
        // is 68 wide: one day gives max(108, 490) + 20 = 510, and from seven days on the bars
        // decide.
        var width = Math.Max(left + days.Count * groupWidth, left + FunnelReport.Steps.Count * 90) + 20;
        var max = Math.Max(1, days.Max(d => d.Totals.Max()));
        h.Append("<h2>每日趋势</h2>\n<svg id=\"day-chart\" xmlns=\"http://www.w3.org/2000/svg\" width=\"").Append(width)
         .Append("\" height=\"").Append(chartHeight + top + 70).Append("\" role=\"img\" aria-label=\"每日事件\">\n");
        h.Append(CultureInfo.InvariantCulture, $"<line x1=\"{left}\" y1=\"{top + chartHeight}\" x2=\"{width}\" y2=\"{top + chartHeight}\" stroke=\"#888\"/>")
         .Append(CultureInfo.InvariantCulture, $"<text x=\"4\" y=\"{top + 10}\" font-size=\"11\">{max}</text><text x=\"4\" y=\"{top + chartHeight}\" font-size=\"11\">0</text>\n");
        for (var d = 0; d < days.Count; d++)
        {
            // Half the gap goes before each group, so the first one starts at 40 + 9 = 49.
            var x0 = left + d * groupWidth + gap / 2;
            for (var s = 0; s < FunnelReport.Steps.Count; s++)
            {
                var value = days[d].Totals[s];
                // SVG's y axis points down, so a bar starts at the baseline minus its height: with
                // max 400, a value of 100 is 55 high and starts at 230 - 55 = 175.
                var hgt = (int)Math.Round(chartHeight * (double)value / max);
                h.Append(CultureInfo.InvariantCulture, $"<rect x=\"{x0 + s * bar}\" y=\"{top + chartHeight - hgt}\" width=\"{bar - 1}\" height=\"{hgt}\" fill=\"{Colours[s % Colours.Length]}\"><title>{E(days[d].Day)} {E(FunnelReport.Steps[s].Title)}: {value}</title></rect>");
            }
            // Cuts the first five characters, which leaves month and day of a yyyy-MM-dd text; Day
            // must be at least that long.
            h.Append(CultureInfo.InvariantCulture, $"<text x=\"{x0}\" y=\"{top + chartHeight + 14}\" font-size=\"10\">{E(days[d].Day[5..])}</text>\n");
        }
        var ly = top + chartHeight + 30;
        for (var s = 0; s < FunnelReport.Steps.Count; s++)
            h.Append(CultureInfo.InvariantCulture, $"<rect x=\"{left + s * 90}\" y=\"{ly}\" width=\"10\" height=\"10\" fill=\"{Colours[s % Colours.Length]}\"/><text x=\"{left + s * 90 + 14}\" y=\"{ly + 9}\" font-size=\"11\">{E(FunnelReport.Steps[s].Title)}</text>");
        h.Append("\n</svg>\n");
    }

    /// <summary>
    /// One decimal at most: 1 of 3 gives 33.3%, 50 of 200 gives 25%. Not capped, so 30 of 20 gives
    /// 150%.
    /// </summary>
    private static string Percent(long part, long whole) =>
        whole == 0 ? "–" : (100.0 * part / whole).ToString("0.#", CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// For display only; attributes keep the raw channel so the filter sends back the real value.
    /// </summary>
    private static string Label(string channel) => channel.Length == 0 ? "（无）" : channel;

    /// <summary>
    /// HtmlEncode also escapes quotes, which the attribute values above depend on.
    /// </summary>
    private static string E(string text) => WebUtility.HtmlEncode(text);
}
