/*
 * Checks that SplitAccountId cuts an id containing an @ at its first hyphen, keeping later hyphens
 * in the rest, and leaves a plain device id whole.
 */
namespace Delve.Game.Tests;

public class NetworkLogTests
{
    [Theory]
    [InlineData("test-device-0001", "test-device-0001", "")]
    [InlineData("ann@mail.example-pw", "ann@mail.example", "pw")]
    [InlineData("ann@my-mail.example-p-w", "ann@my", "mail.example-p-w")]
    public void AnAccountDeviceIdSplitsBeforeItsPassword(string uuid, string id, string rest)
    {
        Assert.Equal((id, rest), Network.SplitAccountId(uuid));
    }
}
