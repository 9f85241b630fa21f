/*
 * Plays through the lobby's purchases with the game's own managers on a simulated device and
 * checks that the server accepted every save. The nested Lobby signs the device in, seeds a rich
 * profile on the server and loads it through the game's normal path. After that, Do runs an action
 * on the device and steps it until the remote connection is idle. The single test makes its
 * purchases in sequence on one profile, so each save is judged against the result of those before
 * it, and finally compares the device's profile with the stored one.
 */
using System.Globalization;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Storage;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Data;
using VaultKnights.Game.Lobby;
using VaultKnights.Game.Scenes;
using VaultKnights.Protocol.Profiles;
using VaultKnights.Protocol.Tables;
using VaultKnights.Services.Remote;
using VaultKnights.Testing;

namespace VaultKnights.Server.Tests.ProfileChanges;

/// <summary>
/// The game's own lobby code on a device signed in to the real server: boxes drawn by the reward manager, gold
/// packs, pass steps, power-ups and daily offers each save what the game computed, and the server stores every
/// one of them: an honest player never meets a refusal, and the store ends as the device's profile.
/// </summary>
public sealed class HonestLobbyTests : IAsyncLifetime
{
    private TestServer _server = null!;

    /// <summary>
    /// The limit is raised far above the number of saves made here, so that none is turned away for
    /// its rate.
    /// </summary>
    public async Task InitializeAsync() => _server = await TestServer.StartAsync(new() { ["VaultKnights:RequestsPerMinute"] = "100000" });

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// One signed-in device with its remote connection. The constructor returns only once the
    /// seeded profile is loaded, so the test can use Data straight away.
    /// </summary>
    private sealed class Lobby : IDisposable
    {
        private readonly RemoteServer _remote;

        public Lobby(TestServer server, int seed)
        {
            var log = new Log("lobby");
            Device = new Device("lobby", new Preferences(new MemoryPreferenceStore(), log), log, seed);
            _remote = new RemoteServer(server.Address);
            // The device is attached to the remote server before the managers are created, and the
            // managers are created inside Device.Enter, as is the later load.
            var (auth, _, _) = _remote.Attach(Device);
            using (Device.Enter()) RunManagers.Create(Device);
            var user = auth.SignInAnonymously();
            Run(() => user.IsComplete);
            UserId = user.Result!.UserId;
            // The purse has to pay for everything the test buys: thirty boxes, the gold packs,
            // five power-ups and three offers. The pass steps likewise need the rating and pass
            // chips given here.
            var profile = new UserData
            {
                UserName = "Honest",
                Gold = 200_000,
                Dia = 20_000,
                Rating = 1400,
                SafeExp = 90,
                PassChip = 2000,
                Keys = [300, 150, 30],
                Items = [2, 2, 2, 2],
                TutorialNum = 5,
                LastDate = DateTime.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
                LastDay = DateTime.UtcNow.Day,
                DailyItem1 = [0, 0, 0, 4, 0, 5],
                DailyItem2 = [0, 0, 1000, 5, 3, 10],
                DailyItem3 = [0, 1, 200, 4, 2, 1],
            };
            profile.Knights[0].K_Level = 1;
            profile.Knights[0].K_Piece = 5000;
            // The profile goes directly into the server and not through a client write, and it
            // must be there before the load below asks for it.
            server.SeedProfile(UserId, profile);
            Data = Device.Get<DataManager>()!;
            Device.Preferences.SetInt("LogInCheck", 1); // a returning guest: straight to its profile
            using (Device.Enter()) Device.Get<DataController>()!.CheckServicesAndLoad();
            // The seeded name appearing on the device shows that the profile came from the server.
            Run(() => Data.User_Data?.UserName == "Honest");
        }

        public Device Device { get; }
        public string UserId { get; }
        public DataManager Data { get; }
        public RewardManager Rewards => Device.Get<RewardManager>()!;

        /// <summary>
        /// Saves made within one action leave without waiting for each other, while separate Do
        /// calls are settled one by one. Group actions by which of the two a step is meant to
        /// exercise.
        /// </summary>
        public void Do(Action action)
        {
            using (Device.Enter()) action();
            Run(() => _remote.Activity.IsIdle);
        }

        /// <summary>
        /// Steps at most 2000 frames, each after waiting up to one second for the connection to go
        /// idle. The condition is read once more at the end, so running out of frames fails the
        /// test instead of letting it go on with a half-finished request.
        /// </summary>
        private void Run(Func<bool> done)
        {
            for (var i = 0; i < 2000 && !done(); i++)
            {
                _remote.Activity.WhenIdle().Wait(TimeSpan.FromSeconds(1));
                Device.Step(VirtualClock.FrameSeconds);
            }
            Assert.True(done(), "the server did not answer");
        }

        public void Dispose() => _remote.Dispose();
    }

    [Fact]
    public void Boxes_packs_passes_power_ups_and_offers_made_by_the_games_code_are_all_stored()
    {
        using var lobby = new Lobby(_server, seed: 11);
        var table = PassRewardTable.Current;
        // thirty boxes bought in one go: each save leaves before the server has answered the one before, so
        // only saves that reach the server in the order they were made are all judged against the right profile
        lobby.Do(() =>
        {
            for (var i = 0; i < 30; i++)
            {
                // With i % 3 for the grade and i % 2 for the payment, each grade is bought five
                // times with keys and five times with diamonds: grade 0 with keys at i = 0, 6, 12,
                // 18 and 24.
                var grade = i % 3;
                var byKey = i % 2 == 0;
                var price = byKey ? ShopTable.KeyValues[grade] : ShopTable.BoxDiaPrice[grade];
                switch (grade)
                {
                    case 0: lobby.Rewards.GetLowSafeReward(-price, byKey); break;
                    case 1: lobby.Rewards.GetMiddleSafeReward(-price, byKey); break;
                    default: lobby.Rewards.GetHighSafeReward(-price, byKey); break;
                }
            }
        });
        foreach (var (gold, dia) in ShopTable.GoldPacks) lobby.Do(() => lobby.Rewards.GetSingleItem(RewardType.Gold, gold, false, dia));
        for (var step = 0; step < 5; step++)
        {
            var s = step;
            // The step is marked as taken and its reward granted in the same action, so the two
            // belong together when the saves are judged.
            lobby.Do(() =>
            {
                lobby.Rewards.BattlePassReward(s, 1);
                lobby.Rewards.Grant(table.BattlePass[s].Free);
            });
            lobby.Do(() =>
            {
                lobby.Rewards.PassReward(PassType.RatingPass, s);
                lobby.Rewards.Grant(table.RatingPass[s]);
            });
        }
        for (var level = 1; level < 6; level++)
            lobby.Do(() =>
            {
                // Experience and gold are looked up by the level before the rise, so K_Level goes
                // up last: from level 1 both tables are read at index 0. Raising it earlier would
                // take the next level's figures.
                var user = lobby.Data.User_Data;
                var knight = user.Knights[0];
                lobby.Data.AddEXP(Values.GetExpValue[knight.K_Level - 1]);
                user.Gold -= Values.UpGoldValue[knight.K_Level - 1];
                knight.K_Piece -= lobby.Data.GetPieceValue(0);
                knight.K_Level += 1;
                lobby.Device.Get<DataController>()!.SaveKnightPowerUpData();
            });
        for (var slot = 0; slot < 3; slot++)
        {
            var s = slot;
            // The offer's type, amount and price are taken from the profile as the shop itself
            // reads them, so the seeded DailyItem arrays decide what is bought.
            var offer = UI_Shop.DailyItem.SetItemData(lobby.Data.GetDailyItem(s));
            lobby.Do(() =>
            {
                lobby.Rewards.DailyItemReward(s);
                lobby.Rewards.GetSingleItem((RewardType)offer.ItemRewardType, offer.Index, offer.Value, offer.ItempGoodsType == 0, offer.Price);
            });
        }

        // A refusal fails the test here with the logged lines, which say more than the profile
        // comparison below would.
        Assert.False(_server.Log.Contains("refused by the rule"), string.Join("\n", _server.Log.Lines.Where(l => l.Text.Contains("refused")).Select(l => l.Text)));
        var stored = RecordJson.Read<UserData>(_server.Services.GetRequiredService<VaultKnights.Backend.Store.IJsonTreeStore>().Read(VaultKnights.Backend.Store.TreePath.Parse($"UserData/{lobby.UserId}")), "", [])!;
        // Both profiles are compared as serialized text, so a difference in any serialized field
        // fails, not only in those the steps touched.
        Assert.Equal(RecordJson.Serialize(lobby.Data.User_Data), RecordJson.Serialize(stored));
        // Level 1 plus five power-ups. This also guards against both sides being equal merely
        // because nothing was changed.
        Assert.Equal(6, stored.Knights[0].K_Level);
    }
}
