using VaultKnights.Simulation;

namespace VaultKnights.App.Tools;

/// <summary><c>vaultknights simulate</c>: plays the matches with a progress line, then prints the report.</summary>
public static class SimulateTool
{
    /// <returns>0 when every match was played through in step, else 1.</returns>
    public static int Run(SimulationOptions options, TextWriter output, TextWriter progress)
    {
        var (report, records) = Simulator.Play(options, LiveProgress.For(progress));
        output.Write(report.Format());
        if (records != null) output.WriteLine(records.Summary());
        return report.IsClean ? 0 : 1;
    }
}
