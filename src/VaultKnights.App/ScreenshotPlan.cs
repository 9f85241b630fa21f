namespace VaultKnights.App;

/// <summary>Which frames of a screenshot run are saved: the first, the quarter points and the last.</summary>
public static class ScreenshotPlan
{
    public static IReadOnlySet<int> FramesToSave(int frames)
    {
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames));
        var set = new SortedSet<int> { 1, frames };
        for (var quarter = 1; quarter <= 3; quarter++) set.Add(Math.Max(1, frames * quarter / 4));
        return set;
    }

    public static string FileName(int frame) => $"frame-{frame:D4}.png";
}
