using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Brassmoor.Fight;

namespace Brassmoor.ContentTool;

/// <summary>
/// The balance sweep: every campaign fight of a range of zones, fought by the default gang on a number of
/// seeds, each fight in a headless game of its own, many at once. Prints a table by zone and by location
/// (win rate, mean fight time, fights run to the timer, misses, the longest stretch a side landed nothing)
/// and draws the same as a chart.
/// </summary>
public static class Balance
{
    /// <summary>One fought fight, as the sweep keeps it.</summary>
    public sealed record Row(int Zone, int Fight, int Seed, string Location, bool Won, bool TimedOut, float Seconds,
        int Shots, int Misses, float PlayerDrySpell, float ComputerDrySpell, string Error);

    /// <summary>What a group of fights (a zone, a location) came to.</summary>
    public sealed record Group(string Name, int Fights, double WinRate, double MeanSeconds, double TimerRate, double MissRate,
        float LongestDrySpell, int Errors);

    /// <summary>The gang the sweep sends: the campaign's own (what a player has by then), or five hands levelled 1 + 2 × zone with common revolvers.</summary>
    public enum GangSetting { Campaign, Simple }

    public static List<Row> Run(int firstZone, int lastZone, int seeds, int fightsPerZone = 5, int? parallel = null, GangSetting gang = GangSetting.Campaign)
    {
        var jobs = new List<(int Zone, int Fight, int Seed)>();
        for (int z = firstZone; z <= lastZone; z++)
            for (int f = 0; f < fightsPerZone; f++)
                for (int s = 1; s <= seeds; s++) jobs.Add((z, f, s));
        var rows = new ConcurrentBag<Row>();
        var options = new ParallelOptions { MaxDegreeOfParallelism = parallel ?? Environment.ProcessorCount };
        Parallel.ForEach(jobs, options, job =>
        {
            var o = Fight(job.Zone, job.Fight, job.Seed, gang);
            rows.Add(new Row(job.Zone, job.Fight, job.Seed, o.Location, o.Winner == "player", o.TimedOut, o.FightSeconds,
                o.Shots[0] + o.Shots[1], o.Misses(0) + o.Misses(1), o.LongestDrySpell[0], o.LongestDrySpell[1], o.Error));
        });
        return rows.OrderBy(r => r.Zone).ThenBy(r => r.Fight).ThenBy(r => r.Seed).ToList();
    }

    /// <summary>One campaign fight in a headless game of its own.</summary>
    public static FightSimulator.Outcome Fight(int zone, int fight, int seed, GangSetting gang)
    {
        if (gang == GangSetting.Simple)
            return FightSimulator.Simulate(FightSimulator.KindSetting.Campaign, zone, fight, seed, null, out _);
        var host = FightSimulator.NewHost(seed);
        host.Game.MakeCurrent();
        var text = CampaignGang.GroupText(CampaignGang.Records(zone, fight));
        var run = FightSimulation.Begin(host, FightSimulator.KindSetting.Campaign, zone, fight, text);
        while (run.Running) run.Step(Brassmoor.Core.GameHost.FixedFrameTime);
        return run.Finish();
    }

    public static Group Summarise(string name, IReadOnlyCollection<Row> rows)
    {
        var fought = rows.Where(r => r.Error.Length == 0).ToList();
        int n = Math.Max(1, fought.Count);
        int shots = fought.Sum(r => r.Shots);
        return new Group(name, fought.Count,
            fought.Count(r => r.Won) / (double)n,
            fought.Sum(r => (double)r.Seconds) / n,
            fought.Count(r => r.TimedOut) / (double)n,
            shots == 0 ? 0 : fought.Sum(r => r.Misses) / (double)shots,
            fought.Count == 0 ? 0 : fought.Max(r => MathF.Max(r.PlayerDrySpell, r.ComputerDrySpell)),
            rows.Count - fought.Count);
    }

    public static List<Group> ByZone(List<Row> rows) =>
        rows.GroupBy(r => r.Zone).OrderBy(g => g.Key).Select(g => Summarise((g.Key).ToString(CultureInfo.InvariantCulture), g.ToList())).ToList();

    public static List<Group> ByFight(List<Row> rows) =>
        rows.GroupBy(r => (r.Zone, r.Fight)).OrderBy(g => g.Key).Select(g => Summarise($"{g.Key.Zone}.{g.Key.Fight} {g.First().Location}", g.ToList())).ToList();

    public static List<Group> ByLocation(List<Row> rows) =>
        rows.GroupBy(r => r.Location).OrderBy(g => g.Min(r => r.Zone)).Select(g => Summarise(g.Key.Length > 0 ? g.Key : "(none)", g.ToList())).ToList();

    /// <summary>The table: one line a zone, then one a location, then the whole.</summary>
    public static string Table(List<Row> rows, bool byFight = false)
    {
        var sb = new StringBuilder();
        void Header(string first)
        {
            sb.AppendLine($"{first,-22} {"fights",6} {"win %",6} {"mean s",7} {"timer %",7} {"miss %",6} {"dry s",6}");
        }
        void Line(Group g)
        {
            string P(double v) => (v * 100).ToString("0.0", CultureInfo.InvariantCulture);
            string S(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);
            sb.Append($"{g.Name,-22} {g.Fights,6} {P(g.WinRate),6} {S(g.MeanSeconds),7} {P(g.TimerRate),7} {P(g.MissRate),6} {S(g.LongestDrySpell),6}");
            if (g.Errors > 0) sb.Append($"  ({g.Errors} not fought)");
            sb.AppendLine();
        }
        Header("zone");
        foreach (var g in ByZone(rows)) Line(g);
        sb.AppendLine();
        if (byFight)
        {
            Header("zone.fight");
            foreach (var g in ByFight(rows)) Line(g);
            sb.AppendLine();
        }
        Header("location");
        foreach (var g in ByLocation(rows)) Line(g);
        sb.AppendLine();
        Header("all");
        Line(Summarise("all", rows));
        sb.AppendLine();
        sb.AppendLine("timer %: fights that ran to the 60 s timer; miss %: attacks that damaged nobody;");
        sb.AppendLine("dry s: the longest stretch of any fight in which one side's attacks damaged nobody.");
        return sb.ToString();
    }

    /// <summary>The chart: win rate, timer and miss rates (left axis, %) and mean fight time (right axis, s) by zone.</summary>
    public static void Chart(List<Row> rows, string path, GangSetting gang = GangSetting.Campaign)
    {
        var zones = ByZone(rows);
        double[] x = zones.Select(g => double.Parse(g.Name, CultureInfo.InvariantCulture)).ToArray();
        var plot = new ScottPlot.Plot();
        var win = plot.Add.Scatter(x, zones.Select(g => g.WinRate * 100).ToArray());
        win.LegendText = "win %";
        var timer = plot.Add.Scatter(x, zones.Select(g => g.TimerRate * 100).ToArray());
        timer.LegendText = "run to the timer %";
        var miss = plot.Add.Scatter(x, zones.Select(g => g.MissRate * 100).ToArray());
        miss.LegendText = "misses %";
        var seconds = plot.Add.Scatter(x, zones.Select(g => g.MeanSeconds).ToArray());
        seconds.LegendText = "mean fight s (right)";
        seconds.Axes.YAxis = plot.Axes.Right;
        seconds.LinePattern = ScottPlot.LinePattern.Dashed;
        plot.Axes.SetLimitsY(0, 100, plot.Axes.Left);
        plot.Axes.SetLimitsY(0, 65, plot.Axes.Right);
        plot.Axes.Left.Label.Text = "%";
        plot.Axes.Right.Label.Text = "seconds";
        plot.Axes.Bottom.Label.Text = "campaign zone";
        plot.Title($"Campaign balance: {(gang == GangSetting.Campaign ? "the campaign's gang" : "five simple hands")}, {rows.Count} fights");
        plot.ShowLegend(ScottPlot.Alignment.UpperRight);
        plot.SavePng(path, 900, 520);
    }
}
