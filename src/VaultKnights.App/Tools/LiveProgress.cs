using Spectre.Console;
using VaultKnights.Simulation;

namespace VaultKnights.App.Tools;

/// <summary>
/// Spectre.Console's live progress line on a terminal, redrawn on a thread of its own while the workers count;
/// when standard error is redirected or the run is under CI, the plain lines instead.
/// </summary>
public sealed class LiveProgress : RunProgress
{
    private readonly Thread _painter;
    private volatile bool _finished;

    private LiveProgress(string title, int total) : base(title, total)
    {
        // Standard error is a terminal (looked at by For), whatever standard output goes to.
        var console = AnsiConsole.Create(new AnsiConsoleSettings
        {
            Out = new AnsiConsoleOutput(Console.Error),
            Ansi = AnsiSupport.Yes,
            Interactive = InteractionSupport.Yes,
        });
        _painter = new Thread(() => console.Progress()
            .AutoClear(true)
            .Columns(new TaskDescriptionColumn { Alignment = Justify.Left }, new ProgressBarColumn(), new PercentageColumn())
            .Start(context =>
            {
                var task = context.AddTask(Title, maxValue: Math.Max(Total, 1));
                while (!_finished)
                {
                    var done = Completed;
                    task.Value = done;
                    task.Description = $"{Title}: {Markup.Escape(Describe(done))}";
                    Thread.Sleep(100);
                }
                task.Value = Total;
            }))
        { IsBackground = true, Name = "progress" };
        _painter.Start();
    }

    /// <summary>The live line when <paramref name="plain"/> is a terminal's standard error, else plain lines to it.</summary>
    public static ProgressStart For(TextWriter plain)
    {
        var live = ReferenceEquals(plain, Console.Error) && !Console.IsErrorRedirected
                   && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
        return live ? (title, total) => new LiveProgress(title, total) : RunProgress.Lines(plain);
    }

    protected override void Changed(int done) { }

    public override void Dispose()
    {
        _finished = true;
        _painter.Join();
        base.Dispose();
    }
}
