/*
 * Checks the length RealTimeClock gives its first frame and the speeds its constructor refuses.
 */
namespace Delve.Platform.Tests;

public class RealTimeClockTests
{
    [Theory]
    [InlineData(1f, 30, 1f / 30f)]
    [InlineData(2f, 30, 2f / 30f)]
    [InlineData(2f, 0, 0f)]
    public void TheFirstFrameLastsOneFrameOfTheTargetRateTimesTheSpeed(float speed, int rate, float expected)
    {
        // Speed 2 at rate 30 gives 2/30, about 0.066667; a rate of 0 gives 0, not an infinite
        // frame.
        Assert.Equal(expected, new RealTimeClock(speed).NextFrame(rate), 6);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ASpeedThatIsNotAPositiveNumberIsRefused(float speed)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new RealTimeClock(speed));
    }
}
