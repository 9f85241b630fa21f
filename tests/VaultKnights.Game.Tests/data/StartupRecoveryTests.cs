/*
 * Drives a simulated device through start-up with one step made to fail, then checks which failure
 * the load screen was given and what it offers next. A failed read brings a retry that continues
 * to the input field; a failed guest sign-in brings back the choices.
 */
using VaultKnights.Game.Platform;

namespace VaultKnights.Game.Tests.Data;

/// <summary>What start-up offers when a step fails: the sign-in choices, or a retry of the step that failed.</summary>
public sealed class StartupRecoveryTests : IDisposable
{
    private readonly CloudHarness _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("AdminData/GameData")]
    [InlineData("AdminData/DefaultUserData")]
    public void AFailedReadOffersARetryThatRunsTheStepAgain(string path)
    {
        var phone = _world.NewDevice();
        // Put in place before loading starts, so that the reads go through it. One failure is
        // enough for the first attempt to fail and the retry to succeed.
        phone.Device.SetService<ICloudDatabase>(new FlakyReads(phone.Database, phone.Device, path, failures: 1));
        phone.Do(phone.Controller.CheckServicesAndLoad);
        phone.Settle();
        phone.Do(() => phone.Controller.UserCheckAndLoad());
        Assert.True(phone.RunUntil(() => phone.Screen.Failures.Count == 1), string.Join("\n", phone.Log.Texts));
        Assert.Equal(nameof(StartFailure.Load), phone.Screen.Failures[0]);
        Assert.DoesNotContain(nameof(ILoadScreen.ShowInputField), phone.Screen.Shown);

        // Single throws unless exactly one retry was offered.
        phone.Do(phone.Screen.Retries.Single());
        Assert.True(phone.RunUntil(() => phone.Screen.Shown.Contains(nameof(ILoadScreen.ShowInputField))), string.Join("\n", phone.Log.Texts));
        Assert.Single(phone.Screen.Failures);
    }

    [Fact]
    public void AFailedGuestSignInReturnsToTheChoicesAndLeavesTheSignInPathUnset()
    {
        var phone = _world.NewDevice();
        phone.Do(phone.Controller.CheckServicesAndLoad);
        phone.Settle();
        // Closed after the services have loaded, so that sign-in is the step that fails.
        phone.Auth.Close();
        phone.Do(() => phone.Controller.UserCheckAndLoad());
        phone.Settle();
        Assert.Equal([nameof(StartFailure.SignIn)], phone.Screen.Failures);
        Assert.Contains("SignInAnonymouslyAsync was canceled.", phone.Errors);
        Assert.False(phone.Device.Preferences.HasKey(Game.Data.DataController.LogInCheckKey));
    }
}
