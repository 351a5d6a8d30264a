/*
 * Draws the pacing and coin figures of one regime as PNG charts with ScottPlot. Each method builds
 * its own Plot, turns the passed results into positions and shapes, sets the axes and saves to the
 * path it is given. They share only the area colours, so they can be called in any order.
 * BalanceTool.Batch calls them once per regime, after creating the folder, and its table links to
 * the images by file name.
 */
using ScottPlot;
using SketchIsles.Autoplay;

namespace SketchIsles.Balance;

/// <summary>The two balance charts, as PNG.</summary>
public static class Charts
{
    static readonly Color[] AreaColors = [Color.FromHex("#4C9F38"), Color.FromHex("#8C6D3F"), Color.FromHex("#2F7FBF"), Color.FromHex("#B5478F")];

    /// <summary>Minutes per island, grouped by area: the median as a bar, every seed as a dot, the band behind.</summary>
    public static void Minutes(Pacing pacing, string path, string regime)
    {
        var plt = new Plot();
        var ticks = new List<Tick>();
        double x = 0;
        int lastArea = -1;
        foreach (var isl in pacing.Islands)
        {
            // Leaves one empty slot between areas: three islands at 0, 1 and 2 put the next area's
            // first bar at 4. This needs pacing.Islands to keep each area's islands together; the
            // −1 start prevents a gap before the first.
            if (lastArea >= 0 && isl.Area != lastArea) x += 1;
            lastArea = isl.Area;
            // Colours repeat after the fourth area, so area 4 is drawn like area 0.
            var color = AreaColors[isl.Area % AreaColors.Length];
            var (lo, hi) = isl.Band;
            // The band is added first so that bar and dots lie over it, and at 0.9 wide it still
            // shows beside the 0.7 bar.
            var band = plt.Add.Rectangle(x - 0.45, x + 0.45, lo, hi);
            band.FillColor = Colors.Gray.WithAlpha(0.18);
            band.LineWidth = 0;
            // An island without a median keeps its band and label but gets no bar.
            if (isl.Median is { } m)
            {
                var bar = plt.Add.Bar(new Bar { Position = x, Value = m, FillColor = color.WithAlpha(0.75), Size = 0.7 });
            }
            var done = isl.Done;
            if (done.Length > 0)
            {
                var dots = plt.Add.ScatterPoints(done.Select(_ => x).ToArray(), done);
                dots.Color = Colors.Black.WithAlpha(0.6);
                dots.MarkerSize = 4;
            }
            ticks.Add(new Tick(x, isl.Label));
            x += 1;
        }
        plt.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks.ToArray());
        plt.Axes.Bottom.Label.Text = "area.island";
        plt.Axes.Left.Label.Text = "minutes on the island";
        plt.Axes.Margins(bottom: 0);
        plt.Title($"{regime}: minutes per island, seeds {pacing.SeedList} (bar: median, dots: seeds, grey: band)");
        plt.SavePng(path, 1400, 700);
    }

    /// <summary>Coins earned so far and the balance over game time, one line per seed.</summary>
    public static void Coins(List<ProgressionReport> runs, string path, string regime)
    {
        var plt = new Plot();
        var palette = new ScottPlot.Palettes.Category10();
        for (int k = 0; k < runs.Count; k++)
        {
            var r = runs[k];
            // A run without samples draws nothing, yet k still advances, so the other runs keep
            // their colours.
            if (r.Samples is not { Count: > 0 } s) continue;
            var hours = s.Select(p => p.GameSeconds / 3600.0).ToArray();
            // The plot gets exponents, not coins: 1,000 is drawn at 3. Raising the value to at
            // least 1 puts zero coins at 0 instead of minus infinity.
            var earned = s.Select(p => Math.Log10(Math.Max(1, p.Earned))).ToArray();
            var line = plt.Add.ScatterLine(hours, earned);
            line.Color = palette.GetColor(k);
            line.LineWidth = 1.5f;
            line.LegendText = $"seed {r.Seed}";
            if (r.FinishedGameSeconds is { } t)
            {
                // Placed at the finish time but at the height of the last sample.
                var end = plt.Add.ScatterPoints(new[] { t / 3600.0 }, new[] { earned[^1] });
                end.Color = palette.GetColor(k);
                end.MarkerSize = 8;
            }
        }
        // Turns exponents back into coins, 3 into "1,000"; whole ticks keep the labels at powers
        // of ten.
        plt.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic
        {
            IntegerTicksOnly = true,
            LabelFormatter = y => Math.Pow(10, y).ToString("N0", System.Globalization.CultureInfo.InvariantCulture),
        };
        // from 100 coins up: the first minute is not worth half the chart
        double top = runs.Where(r => r.Samples is { Count: > 0 }).Select(r => Math.Log10(Math.Max(1, r.Samples!.Max(p => p.Earned)))).DefaultIfEmpty(3).Max();
        double right = runs.Select(r => r.GameSeconds / 3600.0).DefaultIfEmpty(1).Max();
        plt.Axes.SetLimits(0, right * 1.02, 2, top + 0.2);
        plt.Axes.Left.Label.Text = "coins earned so far (log scale)";
        plt.Axes.Bottom.Label.Text = "game hours";
        plt.Title($"{regime}: coins earned over time (dot: the end of the content)");
        plt.ShowLegend(Alignment.LowerRight);
        plt.SavePng(path, 1400, 700);
    }

    /// <summary>Shares of the coins by source per area and over the game, as stacked bars; the fields at the bottom.</summary>
    public static void Sources(Economy economy, string path, string regime)
    {
        var plt = new Plot();
        var palette = new ScottPlot.Palettes.Category10();
        // Key −1, the whole game, sorts after the areas.
        var parts = economy.Sources.OrderBy(kv => kv.Key < 0 ? int.MaxValue : kv.Key).ToList();
        // One order for all the bars, taken from the whole game, so that index k means the same
        // source and colour in each bar and in the legend.
        var sources = economy.Sources[-1].Where(kv => kv.Value > 0)
            .OrderBy(kv => ProgressionRecorder.IsField(kv.Key) ? 0 : 1).ThenByDescending(kv => kv.Value).Select(kv => kv.Key).ToList();
        var ticks = new List<Tick>();
        for (int x = 0; x < parts.Count; x++)
        {
            var (area, sums) = parts[x];
            // At least 1, so an area without coins gives shares of 0 rather than a division by
            // zero.
            double all = Math.Max(1, sums.Values.Sum());
            double bottom = 0;
            for (int k = 0; k < sources.Count; k++)
            {
                double share = 100.0 * sums.GetValueOrDefault(sources[k]) / all;
                if (share <= 0) continue;
                // Each piece starts where the last ended: shares of 60 and 30 fill 0–60 and 60–90.
                plt.Add.Bar(new Bar { Position = x, ValueBase = bottom, Value = bottom + share, FillColor = palette.GetColor(k), Size = 0.6 });
                bottom += share;
            }
            ticks.Add(new Tick(x, area < 0 ? "whole game" : $"area {area}"));
        }
        for (int k = 0; k < sources.Count; k++)
            plt.Legend.ManualItems.Add(new LegendItem { LabelText = sources[k], FillColor = palette.GetColor(k) });
        // Follows the whole-game goal, while the title's "half" is fixed text: change both
        // together.
        var goal = plt.Add.HorizontalLine(Economy.GameFieldShare * 100);
        goal.Color = Colors.Black.WithAlpha(0.5);
        goal.LinePattern = LinePattern.Dashed;
        plt.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks.ToArray());
        plt.Axes.Left.Label.Text = "% of the coins earned";
        plt.Axes.SetLimits(-0.6, parts.Count + 1.2, 0, 100);
        plt.Title($"{regime}: where the coins come from (dashed: half)");
        plt.ShowLegend(Alignment.UpperRight);
        plt.SavePng(path, 1000, 600);
    }
}
