/*
 * Checks sign-in with Google from the game's side through a real TestServer and a
 * TestOpenIdProvider that issues the ID tokens. A Machine stands for one installed game: its
 * Device, session store, auth and cloud. The tests use several of them to show restarts, second
 * computers and guests. Requests go out on a Machine and come back through Done, which waits for
 * the network and then steps a frame. Accounts are told apart by the token's subject, so the same
 * "sub-" text on two machines means the same player.
 */
using VaultKnights.Backend.Accounts;
using VaultKnights.Backend.Store;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Storage;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Platform;
using VaultKnights.Game.Startup;
using VaultKnights.Protocol.Accounts;
using VaultKnights.Protocol.Profiles;
using VaultKnights.Services.Auth;
using VaultKnights.Services.Remote;
using VaultKnights.Testing;

namespace VaultKnights.Server.Tests.Accounts;

/// <summary>Google sign-in through the server: the game hands over the provider's ID token, the server checks it.</summary>
public sealed class ProviderSignInTests : IAsyncLifetime
{
    /// <summary>
    /// A second client id that the server is told to accept, for tokens issued to another build of
    /// the game.
    /// </summary>
    private const string OtherClient = "another-client-of-the-game";
    /// <summary>
    /// Created with the test object, before InitializeAsync needs its issuer for the server's
    /// settings.
    /// </summary>
    private readonly TestOpenIdProvider _provider = new();
    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync(new()
    {
        [TestServer.StoreOnly] = "false",
        ["Google:ClientIds:0"] = TestOpenIdProvider.ClientId,
        ["Google:ClientIds:1"] = OtherClient,
        ["Google:Issuer"] = _provider.Issuer,
    });

    public async Task DisposeAsync()
    {
        // The server goes first, since it is set up to take its tokens from the provider.
        await _server.DisposeAsync();
        _provider.Dispose();
    }

    /// <summary>One game on one machine: its own data folder's session store and its own way to the server.</summary>
    private sealed class Machine : IDisposable
    {
        private readonly RemoteServer _remote;

        /// <summary>
        /// Passing the session store of an earlier Machine plays the same computer started again;
        /// leaving it out gives a new computer with no session.
        /// </summary>
        public Machine(TestServer server, MemorySessionStore? session = null)
        {
            var log = new Log("machine");
            Device = new Device("machine", new Preferences(new MemoryPreferenceStore(), log), log);
            Session = session ?? new MemorySessionStore();
            _remote = new RemoteServer(server.Address);
            (Auth, Cloud, _) = _remote.Attach(Device, Session);
        }

        public Device Device { get; }
        public MemorySessionStore Session { get; }
        public RemoteAuth Auth { get; }
        public RemoteCloud Cloud { get; }
        public RemoteServer Remote => _remote;

        /// <summary>
        /// Blocks in real time until the network is idle, then steps one virtual frame, because the
        /// result reaches the game on a frame. Requests therefore have to be passed through here
        /// before their Result or Error is read.
        /// </summary>
        public T Done<T>(T request) where T : CloudRequest
        {
            Assert.True(_remote.Activity.WhenIdle().Wait(TimeSpan.FromSeconds(10)));
            Device.Step(VirtualClock.FrameSeconds);
            Assert.True(request.IsComplete);
            return request;
        }

        /// <summary>
        /// Reads through the server with this machine's own session, so it also shows that the
        /// session may see the profile.
        /// </summary>
        public int Gold(string id) => Done(Cloud.Read($"UserData/{id}/Gold")).Result!.Value!.GetValue<int>();

        public void Dispose() => _remote.Dispose();
    }

    /// <summary>
    /// Puts the same nonce in the token and in the credential, as the server compares the two.
    /// Without an audience the provider's default is used.
    /// </summary>
    private ProviderCredential Google(string subject, string nonce = "n-1", string? audience = null) =>
        new(ProviderCredential.Google, _provider.IdToken(subject, nonce, audience), nonce);

    [Fact]
    public void A_first_sign_in_makes_the_account_the_next_start_resumes_it_and_a_second_machine_gets_the_same_profile()
    {
        string id;
        var session = new MemorySessionStore();
        // The first machine is closed before the next one starts with the same session store, as
        // when the game is quit and opened again.
        using (var first = new Machine(_server, session))
        {
            var user = first.Done(first.Auth.SignInWithCredential(Google("sub-7"))).Result!;
            Assert.False(user.IsAnonymous);
            id = user.UserId;
            _server.SeedProfile(id, new UserData { UserName = "Traveller", Gold = 4321 });
        }
        using (var again = new Machine(_server, session))
        {
            // No sign-in was made on this machine: the user comes from the stored session alone.
            Assert.Equal((id, false), (again.Auth.CurrentUser!.UserId, again.Auth.CurrentUser.IsAnonymous));
            Assert.Equal(4321, again.Gold(id));
        }
        using var second = new Machine(_server);
        // A new computer, a new nonce and the other client id, but the same subject, so the server
        // finds the account made above.
        var there = second.Done(second.Auth.SignInWithCredential(Google("sub-7", "n-2", audience: OtherClient))).Result!;
        Assert.Equal(id, there.UserId);
        Assert.Equal(4321, second.Gold(id));
        Assert.Equal("Traveller", second.Done(second.Cloud.Read($"UserData/{id}/UserName")).Result!.Value!.GetValue<string>());
    }

    [Fact]
    public void A_guest_who_links_keeps_its_id_and_gold_and_a_google_account_with_its_own_profile_is_refused()
    {
        using var owner = new Machine(_server);
        // Ties "sub-owner" to an account first, so that the guest's attempt to link it finds it
        // taken.
        var ownerId = owner.Done(owner.Auth.SignInWithCredential(Google("sub-owner"))).Result!.UserId;

        using var guest = new Machine(_server);
        var guestId = guest.Done(guest.Auth.SignInAnonymously()).Result!.UserId;
        // The guest writes its own profile through the server, so the gold checked later belongs
        // to the guest's account.
        Assert.True(guest.Done(guest.Cloud.SetValue($"UserData/{guestId}", new UserData { UserName = "Guesty", Gold = 900 })).IsSucceeded);

        var used = guest.Done(guest.Auth.LinkWithCredential(Google("sub-owner")));
        Assert.Equal(AuthErrors.CredentialAlreadyInUse, used.Error);
        // A refused link leaves the guest signed in as before, with the same id and still
        // anonymous.
        Assert.Equal((guestId, true), (guest.Auth.CurrentUser!.UserId, guest.Auth.CurrentUser.IsAnonymous));

        var linked = guest.Done(guest.Auth.LinkWithCredential(Google("sub-guest"))).Result!;
        // Linking an unused identity turns the guest into a full account in place: the id stays
        // and only the anonymous mark goes.
        Assert.Equal((guestId, false), (linked.UserId, linked.IsAnonymous));
        // Read from the server's store itself, to show that the link neither moved nor reset the
        // profile.
        Assert.Equal(900, _server.Services.GetRequiredService<IJsonTreeStore>().Read(TreePath.Parse($"UserData/{guestId}/Gold"))!.GetValue<int>());

        using var elsewhere = new Machine(_server);
        // The identity now leads to the guest's old account from another machine, where a failed
        // link would have produced a new id.
        Assert.Equal(guestId, elsewhere.Done(elsewhere.Auth.SignInWithCredential(Google("sub-guest", "n-3"))).Result!.UserId);
        Assert.Equal(900, elsewhere.Gold(guestId));
        Assert.NotEqual(ownerId, guestId);
    }

    [Fact]
    public void Signing_out_of_every_device_on_one_machine_ends_the_other_machines_session_too()
    {
        using var home = new Machine(_server);
        using var office = new Machine(_server);
        var id = home.Done(home.Auth.SignInWithCredential(Google("sub-both"))).Result!.UserId;
        // Two sign-ins with one subject give one account with a session on each machine.
        Assert.Equal(id, office.Done(office.Auth.SignInWithCredential(Google("sub-both", "n-2"))).Result!.UserId);
        _server.SeedProfile(id, new UserData { UserName = "Both", Gold = 10 });

        Assert.True(home.Done(((IAuthService)home.Auth).SignOutEverywhere()).IsSucceeded);

        Assert.Null(home.Auth.CurrentUser);
        // The office machine hears of the sign-out only when it next calls the server. That
        // refusal is what makes it drop its user and its stored session, so a restart would not
        // bring them back.
        var refused = office.Done(office.Cloud.Read($"UserData/{id}/Gold"));
        Assert.Equal(AuthErrors.SessionEnded, refused.Error);
        Assert.Null(office.Auth.CurrentUser);
        Assert.Null(office.Session.Load(office.Device.Log));
        // the account and its profile stay: the next Google sign-in finds them
        using var again = new Machine(_server);
        Assert.Equal(id, again.Done(again.Auth.SignInWithCredential(Google("sub-both", "n-3"))).Result!.UserId);
        Assert.Equal(10, again.Gold(id));
    }

    /// <summary>
    /// Each row has one thing wrong: the key, audience, issuer, expiry, nonce, form or provider.
    /// The rows are functions because a token needs the test's own provider, which does not exist
    /// yet when this static table is built. In the nonce row the token carries "n" and the
    /// credential "m".
    /// </summary>
    public static TheoryData<string, Func<TestOpenIdProvider, ProviderCredential>, string> BadTokens => new()
    {
        { "a key the provider does not publish", p => new(ProviderCredential.Google, p.IdToken("sub-x", "n", key: TestOpenIdProvider.NewKey("stray")), "n"), "signed with a key the provider does not publish" },
        { "another audience", p => new(ProviderCredential.Google, p.IdToken("sub-x", "n", audience: "someone-else"), "n"), "issued to another client" },
        { "another issuer", p => new(ProviderCredential.Google, p.IdToken("sub-x", "n", issuer: "https://elsewhere.example"), "n"), "issued by another issuer" },
        { "an expired token", p => new(ProviderCredential.Google, p.IdToken("sub-x", "n", expires: DateTime.UtcNow.AddHours(-1)), "n"), "expired" },
        { "another attempt's nonce", p => new(ProviderCredential.Google, p.IdToken("sub-x", "n"), "m"), "the nonce is not the one of this attempt" },
        { "no token at all", _ => new(ProviderCredential.Google, "not-a-token", "n"), "not a well-formed token" },
        { "a provider the server does not take", p => new(ProviderCredential.Apple, p.IdToken("sub-x", "n"), "n"), "does not offer sign-in with apple.com" },
    };

    [Theory]
    [MemberData(nameof(BadTokens))]
    public void A_bad_token_is_refused_with_its_reason_and_makes_no_account(string why, Func<TestOpenIdProvider, ProviderCredential> make, string reason)
    {
        using var machine = new Machine(_server);
        var credential = make(_provider);
        var refused = machine.Done(machine.Auth.SignInWithCredential(credential));

        Assert.True(refused.IsFaulted, why);
        Assert.Contains(reason, refused.Error);
        Assert.Null(machine.Auth.CurrentUser);
        // Signing in straight at the store reports Created only when the identity had no account,
        // which proves that the refused token made none. It creates one itself, so it has to come
        // after the refusal.
        Assert.True(_server.Services.GetRequiredService<IAccountStore>().SignInWithIdentity(ProviderCredential.Google, "sub-x", "").Created, why);
        // The server may log why it refused, but the token's own text must not appear there.
        Assert.DoesNotContain(_server.Log.Lines, l => l.Text.Contains(credential.IdToken, StringComparison.Ordinal));
    }

    /// <summary>
    /// Google is offered only when both sides are ready: the server must list client ids and the
    /// game must have its own settings. The three machines cover both present, no Google settings
    /// on the server, and none in the game.
    /// </summary>
    [Fact]
    public async Task The_game_offers_google_only_when_the_server_says_it_takes_it()
    {
        var settings = new GoogleSettings { ClientId = TestOpenIdProvider.ClientId, Issuer = _provider.Issuer };
        using (var machine = new Machine(_server))
        {
            Assert.True(GoogleSignInSetup.AttachForServer(machine.Device, machine.Remote, settings));
            Assert.NotNull(machine.Device.GetService<IGoogleAuthClient>());
        }
        // Started without the Google settings that InitializeAsync passes, so this server has no
        // provider to offer.
        await using var plain = await TestServer.StartAsync();
        using var other = new Machine(plain);
        Assert.False(GoogleSignInSetup.AttachForServer(other.Device, other.Remote, settings));
        Assert.Null(other.Device.GetService<IGoogleAuthClient>());
        // This server does take Google, so the refusal comes from the game's empty settings.
        using var unconfigured = new Machine(_server);
        Assert.False(GoogleSignInSetup.AttachForServer(unconfigured.Device, unconfigured.Remote, new GoogleSettings()));
    }
}
