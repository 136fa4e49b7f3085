/*
 * Tests two panels of the learn-help window: the system explanation book and the VIP sign-up. Each
 * scene test builds a PromptScope, opens a panel through uiHelp and drives it by calling the click
 * handlers directly, then reads the scene nodes, the hero's _vipSubscription and the posts kept by
 * the recording transport. The contact rule is tested alone through the static IsVipContact.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class HelpBookTests
{
    /// <summary>
    /// Shared by the typing, the post check and the log search, so all of them look for exactly the
    /// same digits.
    /// </summary>
    private const string Contact = "13912345678";

    private static uiHelp Help(PromptScope scope) => scope.Ui.GetLearnHelp()!;

    private static SceneNode Vip(PromptScope scope) => Help(scope).Node.Find("HelpBook/VipSub")!;

    /// <summary>
    /// Writes the input's text directly, without key events. Call it after ShowVipSub, as the panel
    /// shows its prompt in the same field.
    /// </summary>
    private static void Type(PromptScope scope, string text) => Vip(scope).FindChild("code")!.GetComponent<UiInput>()!.text = text;

    [Fact]
    public void TheHelpBookShowsTheSystemsTitleAndPageAndClosesAgain()
    {
        using var scope = new PromptScope();
        var help = Help(scope);
        var book = help.Node.Find("HelpBook/Book")!;

        help.ShowSystemExplain(1158, 1159);

        Assert.True(book.ActiveSelf);
        Assert.Equal("uiTab", AudioManager.Instance.GetPlaying(_eAudioLayer.AudioUI));
        Assert.Equal("Constellations", book.Find("Page/Title")!.GetComponent<UiLabel>()!.text);
        Assert.StartsWith("Light the stars", book.Find("Page/desc")!.GetComponent<UiLabel>()!.text);

        help.OnClickCloseSystemExplainBook();
        Assert.False(book.ActiveSelf);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("Mobile number/Email", false)]
    [InlineData("13912345678", true)]
    [InlineData("1391234567", false)]
    [InlineData("13012345678ab", true)]
    [InlineData(" 13912345678", false)]
    [InlineData("ann.lee@mail.com", true)]
    [InlineData("ann@mail", false)]
    [InlineData("ann@mail.example", false)]
    public void AContactIsAMailAddressOrAMobileNumberAsTyped(string text, bool accepted)
    {
        // The text is judged untrimmed: a leading space refuses a good number, while letters after
        // its eleven digits do not. Ten digits are too few, and a mail address needs an accepted
        // ending after the @, so ann@mail fails.
        Assert.Equal(accepted, uiHelp.IsVipContact(text));
    }

    [Fact]
    public void TheUntouchedPromptIsRefusedWithTheRedHintAndThePanelStays()
    {
        using var scope = new PromptScope();
        var help = Help(scope);

        help.ShowVipSub(5);
        // Half a second lets the panel's opening scale reach 1 before it is measured.
        scope.Runtime.Step(5, 0.1f);
        Assert.Equal(1f, Vip(scope).LocalScale.X, 3);
        Assert.Equal("Mobile number/Email", Vip(scope).FindChild("code")!.GetComponent<UiInput>()!.text);
        help.OnClickJoinVipSub();

        Assert.True(Vip(scope).ActiveSelf);
        Assert.Equal("Please enter a valid number or address!", scope.Ui.GetNotify()!.TipText);
        // Only the red channel is compared, so this alone does not pin the exact colour.
        Assert.Equal(1f, scope.Ui.GetNotify()!.TipColor.X);
        Assert.Empty(scope.Hero._vipSubscription);
        Assert.Empty(scope.Transport.Posts);
    }

    [Fact]
    public void ASignUpStoresAndSendsTheContactWithTheDollarsButNeverLogsIt()
    {
        using var scope = new PromptScope();
        var lines = new List<string>();
        // Subscribed before the panel opens, so that lines logged while showing, sending, failing
        // and closing are all collected.
        scope.Runtime.Log.Subscribe(e => lines.Add(e.Text));
        scope.Hero._idPlayer = 42;
        scope.Game.App.GetNetwork().SetServerBaseUrl("http://127.0.0.1:9/delve/1_5_3/server_1_1");
        var help = Help(scope);

        help.ShowVipSub(5);
        Type(scope, Contact);
        help.OnClickJoinVipSub();

        Assert.False(Vip(scope).ActiveSelf);
        Assert.Equal(Contact, scope.Hero._vipSubscription);
        var post = Assert.Single(scope.Transport.Posts);
        Assert.Contains("\"action\":\"vipcontactex\"", post.Text);
        Assert.Contains("\"contact\":\"" + Contact + "\"", post.Text);
        Assert.Contains("\"dollar\":5", post.Text);
        Assert.Contains("\"id\":42", post.Text);

        // A failed reply followed by a close is the hard case: closing without a contact stores
        // VipNoAccept, and here it must not overwrite the contact already given.
        post.Reply(Replies.Status(500, "Server Error", "{\"result\":\"fail\"}"));
        help.OnCloseVipSub();
        Assert.Equal(Contact, scope.Hero._vipSubscription);
        // Without this check the next one would pass on an empty list and prove nothing about the
        // log.
        Assert.NotEmpty(lines);
        Assert.DoesNotContain(lines, l => l.Contains(Contact, StringComparison.Ordinal));
    }

    [Fact]
    public void ClosingWithoutAContactDeclinesTheOffer()
    {
        using var scope = new PromptScope();
        var help = Help(scope);

        help.ShowVipSub(2);
        help.OnCloseVipSub();
        Assert.Equal(uiHelp.VipNoAccept, scope.Hero._vipSubscription);
        Assert.False(Vip(scope).ActiveSelf);
    }
}
