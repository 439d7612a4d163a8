using ScottPlot;
using Soakworks.Engine.Localization;

namespace Soakworks.Charts;

/// <summary>
/// Draws a run's <see cref="EconomyTimeline"/> (<c>--chart FILE</c>, .svg or .png): the balance as a line, money
/// earned and spent in each game minute as bars on the right-hand axis, and markers at the moments a facility
/// opened (on the balance line), an area opened (a labelled vertical line), a quest was claimed and a waiter was
/// hired. The texts are the game's own, in the language the run played in, set in the game's font.
/// </summary>
internal static class EconomyChart
{
    public const int Width = 1400, Height = 800;
    private const string FontName = "Soakworks UI";

    /// <summary>Writes the chart; false and one logged line when it cannot be written.</summary>
    public static bool Write(EconomyTimeline timeline, Localizer? localizer, string assetsDirectory, string path)
    {
        string T(string term) => localizer?.Translate(term) ?? term;
        var plot = new Plot();
        var font = Path.Combine(assetsDirectory, "fonts", "UiFont-Bold.otf");
        if (File.Exists(font))
        {
            Fonts.AddFontFile(FontName, font, bold: false);
            Fonts.AddFontFile(FontName, font, bold: true);
            plot.Font.Set(FontName);
        }

        var (earned, spent) = timeline.PerMinute();
        var bars = new List<Bar>();
        for (int m = 0; m < earned.Length; m++)
        {
            if (earned[m] > 0) bars.Add(new Bar { Position = m + 0.5, Value = earned[m], FillColor = Colors.SeaGreen.WithAlpha(0.55), LineWidth = 0, Size = 0.8 });
            if (spent[m] > 0) bars.Add(new Bar { Position = m + 0.5, Value = -spent[m], FillColor = Colors.IndianRed.WithAlpha(0.55), LineWidth = 0, Size = 0.8 });
        }
        var barPlot = plot.Add.Bars(bars);
        barPlot.Axes.YAxis = plot.Axes.Right;

        var xs = timeline.samples.Select(s => s.time / 60.0).ToArray();
        var ys = timeline.samples.Select(s => (double)s.balance).ToArray();
        var balance = plot.Add.ScatterLine(xs, ys, Colors.RoyalBlue);
        balance.LineWidth = 2.5f;

        // Skia's SVG writer has no dashes (it says so on the console): solid area lines there.
        bool svg = path.EndsWith(".svg", StringComparison.OrdinalIgnoreCase);
        var areaPattern = svg ? LinePattern.Solid : LinePattern.Dashed;
        foreach (var m in timeline.moments.Where(m => m.kind == EconomyTimeline.Kind.Area))
        {
            var line = plot.Add.VerticalLine(m.time / 60.0, 1.5f, Colors.DarkOrange.WithAlpha(0.8), areaPattern);
            line.LabelText = m.name;
            line.LabelFontName = FontName;
            line.LabelFontSize = 13;
            line.LabelBackgroundColor = Colors.DarkOrange;
            line.LabelFontColor = Colors.White;
            line.LabelOppositeAxis = true;
        }
        Markers(plot, timeline, EconomyTimeline.Kind.Facility, MarkerShape.FilledTriangleUp, Colors.DarkOrange, 9, 0);
        Markers(plot, timeline, EconomyTimeline.Kind.Quest, MarkerShape.FilledDiamond, Colors.MediumPurple, 11, 0.02);
        Markers(plot, timeline, EconomyTimeline.Kind.Hire, MarkerShape.FilledCircle, Colors.Teal, 11, 0.04);

        // The title heads the legend: the top edge holds the area names.
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = $"{T("StrChartTitle")} — {timeline.map}", LabelFontSize = 16, LabelBold = true });
        plot.XLabel(T("StrChartTime"));
        plot.YLabel(T("StrChartBalance"));
        plot.Axes.Right.Label.Text = T("StrChartPerMinute");
        // Both axes put zero at the same height, so a bar above the line's zero is money in, below it money out.
        double end = xs.Length > 0 ? xs[^1] : 1;
        plot.Axes.SetLimitsX(0, Math.Max(1, end));
        double most = Math.Max(1, earned.DefaultIfEmpty(0).Max()) * 1.1, least = Math.Max(1, spent.DefaultIfEmpty(0).Max()) * 1.1;
        double top = Math.Max(100, ys.DefaultIfEmpty(0).Max()) * 1.15;
        plot.Axes.SetLimitsY(-top * least / most, top, plot.Axes.Left);
        plot.Axes.SetLimitsY(-least, most, plot.Axes.Right);
        plot.Layout.Fixed(new PixelPadding(90, 95, 65, 40));
        plot.Legend.IsVisible = true;
        plot.Legend.Alignment = Alignment.UpperLeft;
        plot.Legend.FontName = FontName;
        plot.Legend.FontSize = 14;
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = T("StrChartBalance"), LineColor = Colors.RoyalBlue, LineWidth = 3 });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = T("StrChartEarned"), FillColor = Colors.SeaGreen.WithAlpha(0.55) });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = T("StrChartSpent"), FillColor = Colors.IndianRed.WithAlpha(0.55) });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = T("StrChartFacility"), MarkerShape = MarkerShape.FilledTriangleUp, MarkerFillColor = Colors.DarkOrange, MarkerSize = 10 });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = T("StrChartArea"), LineColor = Colors.DarkOrange, LinePattern = areaPattern, LineWidth = 2 });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = T("StrChartQuest"), MarkerShape = MarkerShape.FilledDiamond, MarkerFillColor = Colors.MediumPurple, MarkerSize = 11 });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = T("StrChartHire"), MarkerShape = MarkerShape.FilledCircle, MarkerFillColor = Colors.Teal, MarkerSize = 11 });

        try
        {
            if (svg) plot.SaveSvg(path, Width, Height);
            else plot.SavePng(path, Width, Height);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Diagnostics.Log.Error($"The chart {Path.GetFullPath(path)} could not be written ({e.Message.TrimEnd('.')}).");
            return false;
        }
    }

    // Quests and hires sit a little above the balance line so they do not hide the facility markers.
    private static void Markers(Plot plot, EconomyTimeline timeline, EconomyTimeline.Kind kind, MarkerShape shape, Color color, float size, double lift)
    {
        var list = timeline.moments.Where(m => m.kind == kind).ToArray();
        if (list.Length == 0) return;
        double top = timeline.samples.Count > 0 ? timeline.samples.Max(s => s.balance) : 0;
        var xs = list.Select(m => m.time / 60.0).ToArray();
        var ys = list.Select(m => timeline.BalanceAt(m.time) + lift * top).ToArray();
        var markers = plot.Add.Markers(xs, ys, shape, size, color);
        markers.MarkerLineColor = Colors.White;
    }
}
