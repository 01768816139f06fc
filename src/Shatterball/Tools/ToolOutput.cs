using System.CommandLine;
using System.Globalization;

namespace Shatterball.Tools;

/// <summary>
/// Where a level tool reports: lasting lines, and how far its work has come. On a terminal the progress is one bar
/// that redraws in place below the lasting lines; when the output goes to a file or a pipe there is no bar, only a
/// plain line at each tenth of the work, so a log says where a long run had got without filling up with redraws.
/// </summary>
public sealed class ToolOutput
{
    private const int BarWidth = 20;

    private readonly TextWriter writer;
    private readonly int terminalWidth;
    private readonly Lock gate = new();
    private string? bar;
    private int lastTenth;
    private string? lastWhat;

    /// <param name="terminalWidth">The terminal's width in characters, or 0 when the output is redirected.</param>
    public ToolOutput(TextWriter writer, int terminalWidth = 0)
    {
        this.writer = writer;
        this.terminalWidth = terminalWidth;
    }

    /// <summary>
    /// Where a command's report goes: the invocation's output, drawn on as a terminal when that is the console's
    /// own standard output and it is not redirected.
    /// </summary>
    public static ToolOutput Of(ParseResult command)
    {
        var output = command.InvocationConfiguration.Output;
        var terminal = ReferenceEquals(output, Console.Out) && !Console.IsOutputRedirected;
        return new ToolOutput(output, terminal ? Math.Max(Console.WindowWidth, 40) : 0);
    }

    /// <summary>True when progress is drawn in place; false when it comes as plain lines.</summary>
    public bool IsTerminal => terminalWidth > 0;

    /// <summary>The lasting lines as a writer, for parts that write their own (a record printed as it is saved).</summary>
    public TextWriter Lines => writer;

    /// <summary>A lasting line of the report. On a terminal the bar steps aside for it and comes back below it.</summary>
    public void Line(string text)
    {
        lock (gate)
        {
            RubOut();
            writer.WriteLine(text);
            Show();
        }
    }

    /// <summary>
    /// That <paramref name="done"/> of <paramref name="total"/> steps of <paramref name="what"/> are done. On a
    /// terminal it redraws the bar; redirected, it writes a line each time a further tenth is reached (and again
    /// from the start when <paramref name="what"/> changes, as for each shot of a search).
    /// </summary>
    public void Progress(int done, int total, string what)
    {
        lock (gate)
        {
            if (IsTerminal)
            {
                RubOut();
                bar = Bar(done, total, what);
                Show();
                return;
            }
            var tenth = total <= 0 ? 10 : (int)Math.Min(10, 10L * done / total);
            if (what != lastWhat)
                (lastWhat, lastTenth) = (what, 0);
            if (tenth <= lastTenth)
                return;
            lastTenth = tenth;
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what} {done} of {total}"));
        }
    }

    /// <summary>Takes the bar away, when the work it showed is over.</summary>
    public void Clear()
    {
        lock (gate)
        {
            RubOut();
            bar = null;
        }
    }

    private string Bar(int done, int total, string what)
    {
        var filled = total <= 0 ? BarWidth : (int)Math.Clamp((long)BarWidth * done / total, 0, BarWidth);
        var text = string.Create(CultureInfo.InvariantCulture, $"{what} {done}/{total} [{new string('#', filled)}{new string('-', BarWidth - filled)}]");
        // A line as wide as the terminal wraps, and the return would then go back to the wrong line.
        return text.Length < terminalWidth ? text : text[..(terminalWidth - 1)];
    }

    /// <summary>Rubs the bar off the screen with spaces, which every terminal understands, unlike escape codes.</summary>
    private void RubOut()
    {
        if (bar is null || !IsTerminal)
            return;
        writer.Write('\r');
        writer.Write(new string(' ', bar.Length));
        writer.Write('\r');
    }

    private void Show()
    {
        if (bar is null || !IsTerminal)
            return;
        writer.Write(bar);
        writer.Flush();
    }
}
