using VaultKnights.Game.Data;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Scenes;

namespace VaultKnights.Game.Tests.Scenes;

/// <summary>
/// A run that looks at every match moment, the computer on both sides, played headless: matches whose knights can
/// never pay for a skill end without one, and the run goes on into another match until the skill comes, or gives up
/// after the last match allowed.
/// </summary>
public sealed class MomentSeriesTests : IDisposable
{
    /// <summary>A gauge no match fills, and one the first hits fill.</summary>
    private const int Unreachable = 100000, Cheap = 1;

    private readonly string _folder = Directory.CreateTempSubdirectory("vaultknights-moments").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public static TheoryData<int, bool> SkillFreeMatches => new()
    {
        // The first match has no skill: the second brings it and the run completes.
        { 1, true },
        // Two without, then one with.
        { 2, true },
        // No match allowed has a skill: the run fails, naming it.
        { MomentSeries.MaxMatches, false },
    };

    [Theory]
    [MemberData(nameof(SkillFreeMatches))]
    public void A_match_that_ends_short_of_a_moment_is_followed_by_another_until_it_comes(int withoutSkill, bool completes)
    {
        using var run = new PracticeRun(_folder, seed: 3, knight: 2, computerPlaysBothSides: true);
        var series = new MomentSeries(run.Start, run.Device.Log);
        // The series counts the match before this runs: it was made first.
        run.Start.MatchStarted += _ =>
        {
            var data = run.Device.Get<DataManager>()!.Game_Data;
            data.SkillCost = Enumerable.Repeat(series.Matches <= withoutSkill ? Unreachable : Cheap, 8).ToArray();
        };
        var taken = new List<(string Moment, int Match)>();
        var state = MomentSeriesState.Playing;
        Assert.True(run.Clock.RunUntil(() =>
        {
            // What the window run saves a picture of, in the frame it comes.
            foreach (var moment in series.TakePending()) taken.Add((moment, series.Matches));
            if (series.Current != null && run.Device.Get<KnightsManager>()?.PlayerKnight is { } knight && knight.SkillCost is not (Unreachable or Cheap))
                throw new InvalidOperationException($"match {series.Matches} plays with a skill cost of {knight.SkillCost}");
            using (run.Device.Enter()) state = series.Check();
            return state != MomentSeriesState.Playing;
        }, MomentSeries.MaxMatches * 30 * 60), run.LogText);

        var matches = Math.Min(withoutSkill + 1, MomentSeries.MaxMatches);
        Assert.Equal(completes ? MomentSeriesState.Complete : MomentSeriesState.Failed, state);
        Assert.Equal(matches, series.Matches);
        Assert.Equal(completes ? [] : [MatchMoments.Skill], series.Missing);
        // Each moment once, the skill in the first match that could pay for one, the rest in the first match.
        Assert.Equal(taken.Select(t => t.Moment).Distinct().Count(), taken.Count);
        Assert.All(taken.Where(t => t.Moment != MatchMoments.Skill), t => Assert.Equal(1, t.Match));
        if (completes) Assert.Contains((MatchMoments.Skill, withoutSkill + 1), taken);
        for (var next = 2; next <= matches; next++)
            Assert.Contains($"Practice screenshots: the match ended without skill; playing another ({next} of {MomentSeries.MaxMatches}).", run.Device.Log.Texts);
        Assert.DoesNotContain(run.Device.Log.Texts, t => t.Contains($"({matches + 1} of"));
        // Every match after the first was started from the lobby, with the same knight.
        Assert.Equal(matches, run.Device.Log.Texts.Count(t => t == "Practice match with knight 2."));
        Assert.True(run.Manager!.IsGameEnd);
    }
}
