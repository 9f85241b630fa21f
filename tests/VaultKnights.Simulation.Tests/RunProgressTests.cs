/*
 * Reports 50 matches done from parallel threads and checks the lines of plain progress written to
 * a string.
 */
namespace VaultKnights.Simulation.Tests;

public class RunProgressTests
{
    [Fact]
    public void Plain_progress_is_a_line_at_every_tenth_with_the_count_the_rate_and_the_time_left()
    {
        var output = new StringWriter();
        using (var progress = RunProgress.Lines(output)("balance", 50))
            Parallel.For(0, 50, _ => progress.Done());

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A tenth of 50 is 5, so lines come at 5, 10 and so on up to 45, which makes nine.
        Assert.Equal(9, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^balance: \d+ of 50 matches, \d+\.\d per second, about \d+ s left$", l));
        Assert.Contains(lines, l => l.StartsWith("balance: 25 of 50 matches"));
    }
}
