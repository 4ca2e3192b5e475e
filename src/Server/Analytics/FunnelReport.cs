using Velmarsh.Server.Storage;

namespace Velmarsh.Server.Analytics;

/// <summary>A step of the funnel and which event names count for it.</summary>
public sealed record FunnelStep(string Key, string Title, string Rule, Func<string, bool> Matches);

/// <summary>
/// The figures of the funnel page: per day and channel the events of each step, and over the
/// whole range the devices that completed each chapter.
/// </summary>
public sealed class FunnelReport
{
    public static readonly IReadOnlyList<FunnelStep> Steps = new FunnelStep[]
    {
        new("chapters", "完成章节", "Complete_*", n => n.StartsWith("Complete_", StringComparison.Ordinal)),
        new("explore", "探索", "Explore_*", n => n.StartsWith("Explore_", StringComparison.Ordinal)),
        new("difference", "找不同", "Different_*", n => n.StartsWith("Different_", StringComparison.Ordinal)),
        new("adOffer", "广告邀请", "AD_addcourage", n => n == "AD_addcourage"),
        new("adReward", "广告奖励", "AD_*（AD_addcourage 除外）", n => n.StartsWith("AD_", StringComparison.Ordinal) && n != "AD_addcourage"),
    };

    /// <summary>The chapter events in story order.</summary>
    public static readonly IReadOnlyList<string> Chapters =
        new[] { "Complete_prologue" }.Concat(Enumerable.Range(1, 10).Select(i => "Complete_Chapter" + i)).ToArray();

    private FunnelReport(string from, string to, string? channel) { From = from; To = to; Channel = channel; }

    public string From { get; }
    public string To { get; }
    public string? Channel { get; }

    /// <summary>Rows in day then channel order; the cells hold events per step key.</summary>
    public List<DayRow> Days { get; } = new();

    /// <summary>Devices that sent each chapter event, in story order.</summary>
    public List<(string Chapter, long Devices)> ChapterDevices { get; } = new();

    /// <summary>The channels seen in the range, for the filter.</summary>
    public List<string> Channels { get; } = new();

    public static FunnelReport Build(string from, string to, string? channel, IEnumerable<EventCount> perDay, IEnumerable<EventCount> perRange)
    {
        var report = new FunnelReport(from, to, channel);
        foreach (var group in perDay.GroupBy(c => (c.Day, c.Channel)).OrderBy(g => g.Key.Day, StringComparer.Ordinal).ThenBy(g => g.Key.Channel, StringComparer.Ordinal))
        {
            var row = new DayRow(group.Key.Day, group.Key.Channel);
            foreach (var count in group)
                foreach (var step in Steps)
                    if (step.Matches(count.Name)) row.Events[step.Key] = row.Events.GetValueOrDefault(step.Key) + count.Events;
            report.Days.Add(row);
        }
        var range = perRange.ToList();
        foreach (var chapter in Chapters)
            report.ChapterDevices.Add((chapter, range.Where(c => c.Name == chapter).Sum(c => c.Devices)));
        report.Channels.AddRange(range.Select(c => c.Channel).Distinct().OrderBy(c => c, StringComparer.Ordinal));
        return report;
    }

    public sealed class DayRow(string day, string channel)
    {
        public string Day { get; } = day;
        public string Channel { get; } = channel;
        public Dictionary<string, long> Events { get; } = new();
    }
}
