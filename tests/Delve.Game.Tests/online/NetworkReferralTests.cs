/*
 * Tests how the network object sends a referral code and what its reply gives. A PromptScope
 * supplies the game, the hero and a recording transport. Each test calls RequestReferralCode, then
 * reads the recorded posts or answers them by hand, so no real server takes part.
 */
using System.Text.Json.Nodes;

namespace Delve.Game.Tests;

public class NetworkReferralTests
{
    private static PromptScope Online()
    {
        var scope = new PromptScope();
        scope.Game.App.GetNetwork().SetServerBaseUrl("http://127.0.0.1:9/");
        // The id 0x20 is what makes the code "20" the hero's own in the refusal cases below.
        scope.Hero._idPlayer = 0x20;
        return scope;
    }

    [Fact]
    public void AHexadecimalCodeGoesOutWithTheHeroAndItsDeviceId()
    {
        using var scope = Online();

        scope.Game.App.GetNetwork().RequestReferralCode("1A2B");

        var sent = JsonNode.Parse(Assert.Single(scope.Transport.Posts).Text)!.AsObject();
        Assert.Equal(new[] { "rc", "action", "uuid", "idplayer", "idfrom" }, sent.Select(p => p.Key));
        Assert.Equal(("msg", "ReferralCode", UserData.GetUUID()), ((string?)sent["rc"], (string?)sent["action"], (string?)sent["uuid"]));
        Assert.Equal((0x20u, 6699u), ((uint)sent["idplayer"]!, (uint)sent["idfrom"]!));
    }

    /// <summary>
    /// One row per reason to refuse: a digit outside 0-F, no digits, the hero's own id 0x20, and
    /// 0x100000000, which is one more than a uint can hold.
    /// </summary>
    [Theory]
    [InlineData("1G")]
    [InlineData("")]
    [InlineData("20")]
    [InlineData("100000000")]
    public void ACodeThatIsNoHexadecimalIdOrTheHerosOwnSendsNothing(string code)
    {
        using var scope = Online();

        scope.Game.App.GetNetwork().RequestReferralCode(code);

        Assert.Empty(scope.Transport.Posts);
    }

    /// <summary>
    /// The code counts as a number or as text. The second request still goes out after a grant, but
    /// the amount of item 201034 rises by 4 in total, not 8.
    /// </summary>
    [Theory]
    [InlineData("{\"result\":\"success\",\"code\":1}", 1u, 4u)]
    [InlineData("{\"result\":\"success\",\"code\":\"1\"}", 1u, 4u)]
    [InlineData("{\"result\":\"success\",\"code\":0}", 0u, 0u)]
    [InlineData("{\"result\":\"denied\"}", 0u, 0u)]
    public void OnlyASuccessWithCode1GrantsTheReferralGiftAndOnlyOnce(string reply, uint flag, uint granted)
    {
        using var scope = Online();
        var network = scope.Game.App.GetNetwork();
        var package = scope.Hero.GetItemPackage();
        var before = package.GetItemOverlayAmount(201034, false);

        network.RequestReferralCode("1A2B");
        scope.Transport.Posts[0].Reply(reply);
        network.RequestReferralCode("1A2B");
        scope.Transport.Posts[1].Reply(reply);

        Assert.Equal(flag, scope.Hero.GetRefCodeFlag());
        Assert.Equal(before + granted, package.GetItemOverlayAmount(201034, false));
    }
}
