/*
 * Each test first plays a normal start so that the folder holds a valid profile and settings, then
 * changes one stored value while no run is open, and starts again on the same folder. An odd value
 * must not keep the match from starting, whereas a required version above the build's own must end
 * the run with a logged reason.
 */
using System.Text.Json.Nodes;
using VaultKnights.Backend.Store;
using VaultKnights.Game.Data;
using VaultKnights.Game.Scenes;

namespace VaultKnights.Game.Tests.Scenes;

/// <summary>A practice start from a data folder whose settings or operators' data hold what no build wrote.</summary>
public sealed class PracticeStartupFaultTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vaultknights-startfault").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private void FirstPlay()
    {
        using var first = new PracticeRun(_folder, seed: 5);
        Assert.True(first.Clock.RunUntil(() => first.Scene == MainScene.Name, 10), first.LogText);
    }

    /// <summary>
    /// The cloud is opened for this one write and disposed on return, so the next run opens the
    /// folder afresh and meets the changed value.
    /// </summary>
    private void SetRequiredVersion(string version)
    {
        using var cloud = VaultKnights.Services.Local.LocalCloud.Open(_folder);
        cloud.Store.Set(TreePath.Parse("AdminData/GameData/VersionCode"), JsonValue.Create(version));
    }

    /// <summary>
    /// 0.9.0 is older than the build's 1.0.0 and "?" is no version at all, so neither may count as
    /// a demand for a newer build.
    /// </summary>
    [Theory]
    [InlineData("LogInCheck", "7")]
    [InlineData("VersionCode", "0.9.0")]
    [InlineData("VersionCode", "?")]
    public void The_match_still_starts(string what, string value)
    {
        FirstPlay();
        if (what == "VersionCode") SetRequiredVersion(value);
        else
        {
            var prefs = Path.Combine(_folder, "prefs.json");
            var stored = JsonNode.Parse(File.ReadAllText(prefs))!;
            // The number is wrapped in an object keyed by its type, {"int": 7}, so the setting
            // stays readable and just its value is unexpected.
            stored[DataController.LogInCheckKey] = new JsonObject { ["int"] = int.Parse(value) };
            File.WriteAllText(prefs, stored.ToJsonString());
        }
        using var run = new PracticeRun(_folder, seed: 6);
        Assert.True(run.Clock.RunUntil(() => run.Scene == MainScene.Name, 10), run.LogText);
        Assert.False(run.Device.QuitRequested);
    }

    [Fact]
    public void A_newer_build_required_ends_the_run_saying_why()
    {
        FirstPlay();
        SetRequiredVersion("1.2.0");
        using var run = new PracticeRun(_folder, seed: 6);
        Assert.True(run.Clock.RunUntil(() => run.Device.QuitRequested, 10), run.LogText);
        Assert.NotEqual(MainScene.Name, run.Scene);
        Assert.Contains("The run stops: the store asks for a newer build than this one (1.0.0); update the game.", run.Device.Log.Texts);
        Assert.NotNull(run.Start.StoppedBecause);
    }
}
