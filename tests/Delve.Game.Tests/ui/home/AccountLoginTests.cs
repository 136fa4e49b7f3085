/*
 * Drives the start window's account login end to end: text goes into the real UI nodes, the posts
 * are captured by a recording transport, and the tests write the server's replies themselves.
 * Fixture builds the game, SignIn performs the taps, and Requests, Log and AllFiles expose what
 * left the game or reached the disk. The tests follow the credentials from entry check to recovery
 * request to reply, and check that the password does not leak and that the device id survives. A
 * reply must be given through Posts[0] after SignIn, because that entry does not exist earlier.
 */
using System.Text;
using System.Text.Json.Nodes;
using Delve.Platform;

namespace Delve.Game.Tests;

public class AccountLoginTests
{
    private const string Window = "UI/Wnd(28)";
    private const string Account = "ann@mail.test";
    private const string Password = "s3cret-Pw";
    /// <summary>
    /// Account and password joined by a hyphen form the id that the recovery request must send and
    /// a reply must repeat. It contains the password, so a search for Password also catches this
    /// id.
    /// </summary>
    private const string AccountId = Account + "-" + Password;

    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// The recording transport is installed before the configuration loads and the first frame
        /// runs, so posts from either would be captured. Log lines written before the subscription
        /// are not in Log. The device id is read before any sign-in, which makes it the baseline
        /// for the later comparisons.
        /// </summary>
        public Fixture(string channel = "googleplay")
        {
            Scope = new GameScope(shippedContent: true);
            Scope.App.GetNetwork().Transport = Transport;
            Scope.LoadConfiguration();
            GameSettings.Instance.App.DownloadChannel = channel;
            Scope.Runtime.Log.Subscribe(e => Log.Add(e.Text));
            Scope.Runtime.RunFrame(1f / 30f);
            DeviceId = UserData.GetUUID();
        }

        public GameScope Scope { get; }

        public RecordingTransport Transport { get; } = new();

        public List<string> Log { get; } = new();

        public string DeviceId { get; }

        public UiProbe Probe => new(Scope.Runtime);

        /// <summary>
        /// Opens the login panel, fills both fields and presses its login button, as a player
        /// would. A missing node or input fails here with a null reference, not in a later
        /// assertion.
        /// </summary>
        public void SignIn(string account, string password)
        {
            Probe.Tap(Window + "/Button (Account)");
            Probe.Find(Window + "/Login/account")!.GetComponent<UiInput>()!.SetText(account);
            Probe.Find(Window + "/Login/password")!.GetComponent<UiInput>()!.SetText(password);
            Probe.Tap(Window + "/Login/Button (Login)");
        }

        /// <summary>
        /// Copies the posts made so far, in sending order, into a new list; call it again to see
        /// later ones. After SignIn the first entry is the recovery request, so Skip(1) leaves what
        /// followed.
        /// </summary>
        public List<(string Url, string Text)> Requests() => Transport.Posts.Select(p => (p.Url, p.Text)).ToList();

        /// <summary>Every byte the game wrote to its data folder, as text.</summary>
        public string AllFiles() => string.Concat(Directory.EnumerateFiles(Scope.Runtime.Data.Root, "*", SearchOption.AllDirectories)
            .Select(f => Encoding.UTF8.GetString(File.ReadAllBytes(f)) + Encoding.Unicode.GetString(File.ReadAllBytes(f))));

        public void Dispose() => Scope.Dispose();
    }

    /// <summary>
    /// Six characters pass and five fail. The last part of the domain passes with three or four
    /// characters, digits included, and fails with one, six or seven or when the dot is missing; a
    /// bracketed numeric address is accepted too.
    /// </summary>
    [Theory]
    [InlineData("ann@mail.test", "123456", true)]
    [InlineData("ann@mail.test", "12345", false)]
    [InlineData("ann@mail.example", "123456", false)]
    [InlineData("ann@mailexample", "123456", false)]
    [InlineData("ann@mail.e", "123456", false)]
    [InlineData("ann@mail.exampl", "123456", false)]
    [InlineData("ann@mail.info", "123456", true)]
    [InlineData("ann@mail.123", "123456", true)]
    [InlineData("ann@[10.0.0.1]", "123456", true)]
    public void TheAccountMustBeAnAddressAndThePasswordLongerThanFive(string account, string password, bool accepted) =>
        Assert.Equal(accepted, uiCreatePlayer.IsAccountAccepted(account, password));

    [Fact]
    public void ARefusedEntryShowsTheRedHintAndSendsNothing()
    {
        using var f = new Fixture();
        f.SignIn(Account, "12345");

        Assert.Empty(f.Transport.Posts);
        var tip = f.Probe.Find(Window + "/Tip")!.GetComponent<UiLabel>()!;
        Assert.Equal("Wrong account or password!", tip.text);
        // Red, green and blue are compared without the fourth component, so a change of opacity
        // would not fail this test.
        Assert.Equal(new System.Numerics.Vector3(1f, 0f, 0f), new System.Numerics.Vector3(tip.color.X, tip.color.Y, tip.color.Z));
    }

    [Fact]
    public void OnlyTheRecoveryRequestCarriesTheCredentialsAndTheDeviceIdStaysTheDevices()
    {
        using var f = new Fixture();
        f.SignIn(Account, Password);

        // Single also proves that signing in sent nothing besides the recovery request.
        var recovery = Assert.Single(f.Requests());
        Assert.EndsWith(Network.RecoveryPage, recovery.Url, StringComparison.Ordinal);
        var request = JsonNode.Parse(recovery.Text)!.AsObject();
        Assert.Equal(AccountId, request["code"]!.ToString());
        Assert.Equal(AccountId, request["uuid"]!.ToString());
        // The player id is the part of the account before the at sign.
        Assert.Equal("ann", request["idplayer"]!.ToString());
        Assert.Equal(f.DeviceId, UserData.GetUUID());
        Assert.DoesNotContain(Password, f.Scope.Runtime.Preferences.GetText(UserData.DeviceIdKey), StringComparison.Ordinal);

        // The world login that follows is the device's own.
        f.Probe.Tap(Window + "/Login/Button (Close)");
        f.Scope.App.GetNetwork().RequestWorldLogin();
        // Assert.All passes on an empty sequence, so the Contains check below is what proves that
        // a world login was really sent.
        Assert.All(f.Requests().Skip(1), r => Assert.DoesNotContain(Password, r.Text, StringComparison.Ordinal));
        Assert.Contains(f.Requests().Skip(1), r => r.Text.Contains(f.DeviceId, StringComparison.Ordinal));

        // Nothing of the password is in the log or, readable, in any file of the data folder.
        Assert.DoesNotContain(f.Log, line => line.Contains(Password, StringComparison.Ordinal));
        Assert.DoesNotContain(Password, f.AllFiles(), StringComparison.Ordinal);
        // No reply has been given yet, so the credentials are still held; the tests below show a
        // reply clearing them.
        Assert.Equal(AccountId, Credentials.GetAccount());
    }

    [Theory]
    [InlineData("googleplay")]
    [InlineData("CNCP")]
    public void WhenTheServerFindsNoAccountTheStartWindowSaysSoAndKeepsTheHero(string channel)
    {
        using var f = new Fixture(channel);
        // The name is noted before the sign-in, so the comparison after the reply shows that the
        // current hero was not replaced.
        var name = DataManager.Instance!.GetUserData()!.GetPlayer().GetName();
        f.SignIn(Account, Password);

        f.Transport.Posts[0].Reply(new JsonObject { ["result"] = "notfound" }.ToJsonString());
        f.Scope.Runtime.RunFrame(1f / 30f);

        var tip = f.Probe.Find(Window + "/Tip")!.GetComponent<UiLabel>()!;
        Assert.True(f.Probe.IsVisible(tip.Node));
        Assert.Equal("No backup was found for this code.", tip.text);
        Assert.Equal(new System.Numerics.Vector3(1f, 0f, 0f), new System.Numerics.Vector3(tip.color.X, tip.color.Y, tip.color.Z));
        Assert.Equal(name, DataManager.Instance.GetUserData()!.GetPlayer().GetName());
        Assert.False(f.Scope.Runtime.App.QuitRequested);
        Assert.Equal(string.Empty, Credentials.GetAccount());
    }

    /// <summary>
    /// A matching id restores the hero on both channels and a foreign id on neither. The lower-case
    /// row checks that the channel is compared without regard to case.
    /// </summary>
    [Theory]
    [InlineData("googleplay", AccountId, true)]
    [InlineData("googleplay", "another-device", false)]
    [InlineData("CNCP", AccountId, true)]
    [InlineData("cncp", "another-device", false)]
    public void TheAccountsHeroIsRestoredOnlyWhenTheReplyNamesTheIdSent(string channel, string replyUuid, bool restored)
    {
        using var f = new Fixture(channel);
        var saved = new Player();
        saved.SetName("Restored");
        // The hero is packed by the game's own code, so the reply has the form that the restore
        // expects.
        var data = saved.PackToJsonData(false);
        f.SignIn(Account, Password);

        var reply = new JsonObject { ["result"] = "success", ["uuid"] = replyUuid, ["data"] = data };
        f.Transport.Posts[0].Reply(reply.ToJsonString());

        var hero = DataManager.Instance!.GetUserData()!.GetPlayer();
        Assert.Equal(restored, hero.GetName() == "Restored");
        bool cncp = channel.Equals("CNCP", StringComparison.OrdinalIgnoreCase);
        // A restore requests a quit on googleplay, while on CNCP the game stays open with the
        // start window visible. A refused reply quits on neither.
        Assert.Equal(restored && !cncp, f.Scope.Runtime.App.QuitRequested);
        if (cncp)
        {
            Assert.True(f.Probe.IsVisible(f.Probe.Find(Window)!));
            // The mask limits the comparison to the bits of AllLearnFlags: after a restore they
            // must be set together, and after a refusal none may be.
            Assert.Equal(restored ? Network.AllLearnFlags : 0u, DataManager.Instance.GetLearnFlag() & Network.AllLearnFlags);
        }

        // The credentials served their one request and are gone.
        Assert.Equal(string.Empty, Credentials.GetAccount());
        Assert.DoesNotContain(Password, f.AllFiles(), StringComparison.Ordinal);
        Assert.Equal(f.DeviceId, UserData.GetUUID());
    }
}
