using System.Diagnostics;
using System.Globalization;
using Spectre.Console;

namespace VaultKnights.App.Simulate;

/// <summary>
/// Progress of a long run: matches done, rate and time left. On a terminal a live line drawn by Spectre.Console;
/// when the progress output is redirected or runs under CI, a plain line at every tenth of the run.
/// </summary>
public abstract class RunProgress : IDisposable
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private int _done;

    protected RunProgress(string title, int total)
    {
        Title = title;
        Total = Math.Max(total, 0);
    }

    public string Title { get; }
    public int Total { get; }
    public int Completed => Volatile.Read(ref _done);

    /// <summary>Picks the live line for a terminal, else plain lines to <paramref name="plain"/>.</summary>
    public static RunProgress Start(string title, int total, TextWriter plain)
    {
        var live = ReferenceEquals(plain, Console.Error) && !Console.IsErrorRedirected
                   && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
        return live ? new LiveProgress(title, total) : new PlainProgress(title, total, plain);
    }

    /// <summary>One more match done; safe from any worker.</summary>
    public void Done() => Changed(Interlocked.Increment(ref _done));

    protected abstract void Changed(int done);

    /// <summary>"120 of 500 matches, 35.2 per second, about 11 s left".</summary>
    public string Describe(int done)
    {
        var seconds = _watch.Elapsed.TotalSeconds;
        var rate = seconds > 0 ? done / seconds : 0;
        var left = rate > 0 ? (Total - done) / rate : double.NaN;
        var text = string.Create(CultureInfo.InvariantCulture, $"{done} of {Total} matches, {rate:F1} per second");
        return double.IsNaN(left) || done >= Total ? text : text + string.Create(CultureInfo.InvariantCulture, $", about {Math.Ceiling(left):F0} s left");
    }

    public virtual void Dispose() => GC.SuppressFinalize(this);

    private sealed class PlainProgress(string title, int total, TextWriter output) : RunProgress(title, total)
    {
        private readonly int _step = Math.Max(1, total / 10);
        private readonly object _gate = new();

        protected override void Changed(int done)
        {
            if (done % _step != 0 || done >= Total) return;
            lock (_gate) output.WriteLine($"{Title}: {Describe(done)}");
        }
    }

    /// <summary>Spectre.Console's live progress, redrawn on a thread of its own while the workers count.</summary>
    private sealed class LiveProgress : RunProgress
    {
        private readonly Thread _painter;
        private volatile bool _finished;

        public LiveProgress(string title, int total) : base(title, total)
        {
            // Standard error is a terminal (looked at by Start), whatever standard output goes to.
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
                })) { IsBackground = true, Name = "progress" };
            _painter.Start();
        }

        protected override void Changed(int done) { }

        public override void Dispose()
        {
            _finished = true;
            _painter.Join();
            base.Dispose();
        }
    }
}
