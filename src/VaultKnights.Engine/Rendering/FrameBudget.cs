namespace VaultKnights.Engine.Rendering;

/// <summary>
/// Holds the window to 60 frames a second: it judges the recorded frame times a second at a time, lowers the
/// <see cref="Detail"/> when their median runs over the budget and raises it again when there is plenty of room.
/// A raise that had to be taken back soon after waits twice as long before it is tried again, so a machine on the
/// edge settles instead of flickering between two details.
/// </summary>
public sealed class FrameBudget
{
    public const double BudgetMs = 1000.0 / 60.0;

    /// <summary>Frames judged together.</summary>
    public const int Window = 60;

    /// <summary>A median over this lowers the detail (a tenth over the budget, so a frame of jitter does not).</summary>
    public const double LowerOverMs = BudgetMs * 1.1;

    /// <summary>A median under this may raise the detail: the next level up costs more, so it needs the room.</summary>
    public const double RaiseUnderMs = BudgetMs * 0.6;

    /// <summary>Time at a level before raising is tried, at first.</summary>
    public const double FirstHoldSeconds = 3.0;

    /// <summary>A raise taken back within this time was premature.</summary>
    private const double PrematureSeconds = 10.0;

    private readonly double[] _frames = new double[Window];
    private readonly double[] _sorted = new double[Window];
    private int _count;
    private double _secondsAtLevel;
    private double _holdSeconds = FirstHoldSeconds;
    private bool _lastChangeWasRaise;

    public RenderDetail Detail { get; private set; } = RenderDetail.Full;

    /// <summary>Takes one frame's time; returns true when it changed <see cref="Detail"/>.</summary>
    public bool Record(double frameMs)
    {
        _secondsAtLevel += frameMs / 1000.0;
        _frames[_count++] = frameMs;
        if (_count < Window) return false;
        _count = 0;
        var median = Median();
        if (median > LowerOverMs && Detail != RenderDetail.Minimal)
        {
            if (_lastChangeWasRaise && _secondsAtLevel < PrematureSeconds) _holdSeconds *= 2;
            return Change(Detail + 1, raise: false);
        }
        if (median < RaiseUnderMs && Detail != RenderDetail.Full && _secondsAtLevel >= _holdSeconds)
            return Change(Detail - 1, raise: true);
        return false;
    }

    private bool Change(RenderDetail detail, bool raise)
    {
        Detail = detail;
        _lastChangeWasRaise = raise;
        _secondsAtLevel = 0;
        return true;
    }

    private double Median()
    {
        Array.Copy(_frames, _sorted, Window);
        Array.Sort(_sorted);
        return (_sorted[Window / 2 - 1] + _sorted[Window / 2]) / 2.0;
    }
}
