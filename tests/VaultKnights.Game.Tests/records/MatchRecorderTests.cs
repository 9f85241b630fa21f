/*
 * Checks the trophy change written into the record of a match that ends unfinished. A MatchHarness
 * starts with a given rating, the recorder is stopped as soon as the player can move, and the
 * record's end is compared with the change in the user's rating.
 */
using VaultKnights.Engine.Core;
using VaultKnights.Game.Data;
using VaultKnights.Game.Records;
using VaultKnights.Game.Tests.Match;
using VaultKnights.Protocol.Records;

namespace VaultKnights.Game.Tests.Records;

public class MatchRecorderTests
{
    [Theory]
    [InlineData(1000)]
    [InlineData(7)] // fewer trophies than the stake: only those go
    [InlineData(0)]
    public void A_match_not_won_records_the_trophies_it_really_took(int trophies)
    {
        var records = new MatchRecordCollector();
        using var harness = new MatchHarness(5, room =>
        {
            Device.Current.Get<DataManager>()!.User_Data.Rating = trophies;
            room["M_Rating"] = trophies;
        }, records: records);
        Assert.True(harness.RunUntil(() => harness.PlayerCanMove, 120), "the player never got to move");
        harness.Do(() => harness.Device.Get<MatchRecorder>()!.Stop());

        var end = records.Records.Single().End!;
        Assert.Equal(MatchRecordEnd.Outcomes.Unfinished, end.Outcome);
        // With 7 trophies and a larger stake this is -7, and with 0 it is 0, so only the 1000 case
        // can demand a real loss below.
        Assert.Equal(harness.User.Rating - trophies, end.Rating);
        if (trophies >= 40) Assert.True(end.Rating < 0, "the stake was taken");
    }
}
