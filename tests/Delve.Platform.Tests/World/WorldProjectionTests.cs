/*
 * Checks the mapping between world points and pixels of a 720 × 1280 canvas, in both directions.
 * Most tests use one tilted camera and compare projected points with the canvas centre or with
 * each other, while the round trip sends ground points to the screen and back. The failing cases
 * rely on the Try methods returning false instead of giving a point.
 */
using System.Numerics;
using Delve.Platform;

namespace Delve.Platform.Tests;

public class WorldProjectionTests
{
    private static readonly UiBox Canvas = new(0f, 0f, 720f, 1280f);

    // A camera 12 above and 9 behind its pivot, as a follow camera sits.
    private static WorldProjection Tilted(float fov = 30f) => new(new Vector3(3f, 12f, -9f + 4f), new Vector3(3f, 0f, 4f), fov, Canvas);

    [Fact]
    public void TheLookAtPointProjectsToTheViewportCentre()
    {
        var p = Tilted();
        Assert.True(p.TryWorldToScreen(p.LookAt, out var screen, out var depth));
        Assert.Equal(360f, screen.X, 3);
        Assert.Equal(640f, screen.Y, 3);
        // Depth at the pivot equals the eye's distance from it: 12 up and 9 back give √(144 + 81)
        // = 15.
        Assert.Equal(15f, depth, 3);
    }

    [Fact]
    public void RightIsRightAndFartherIsHigherOnTheScreen()
    {
        var p = Tilted();
        var centre = p.WorldToScreen(p.LookAt);
        Assert.True(p.WorldToScreen(p.LookAt + Vector3.UnitX).X > centre.X);
        // Screen Y grows downward, so a point farther away or higher up has a smaller Y than the
        // centre.
        Assert.True(p.WorldToScreen(p.LookAt + Vector3.UnitZ).Y < centre.Y);
        Assert.True(p.WorldToScreen(p.LookAt + Vector3.UnitY).Y < centre.Y);
    }

    [Theory]
    [InlineData(30f, 0f)]
    [InlineData(10f, 0.5f)]
    [InlineData(60f, -1f)]
    public void GroundPointsRoundTripThroughTheScreen(float fov, float groundY)
    {
        var p = Tilted(fov);
        for (float x = -4f; x <= 4f; x += 1f)
        {
            for (float z = -4f; z <= 4f; z += 1f)
            {
                // The offsets are taken from the pivot's X and Z, so the 9 × 9 points surround the
                // spot the camera looks at.
                var world = new Vector3(3f + x, groundY, 4f + z);
                Assert.True(p.TryWorldToScreen(world, out var screen, out _));
                Assert.True(p.TryScreenToGround(screen, groundY, out var back));
                Assert.True(Vector3.Distance(world, back) < 0.01f, $"{world} came back as {back}");
            }
        }
    }

    [Fact]
    public void PointsBehindTheEyeAndRaysAwayFromTheGroundGiveNothing()
    {
        var p = Tilted();
        // Going from the eye by twice the view vector in reverse lands 30 units behind it.
        Assert.False(p.TryWorldToScreen(p.Eye - ((p.LookAt - p.Eye) * 2f), out _, out _));

        // Looking level, the top of the screen looks above the horizon.
        var level = new WorldProjection(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 10f), 60f, Canvas);
        Assert.False(level.TryScreenToGround(new Vector2(360f, 0f), 0f, out _));
        Assert.True(level.TryScreenToGround(new Vector2(360f, 1280f), 0f, out _));
    }

    [Fact]
    public void ANonsenseFieldOfViewStillProjectsFinitePoints()
    {
        var p = Tilted(float.NaN);
        Assert.True(p.TryWorldToScreen(p.LookAt + Vector3.UnitX, out var screen, out _));
        Assert.True(float.IsFinite(screen.X) && float.IsFinite(screen.Y));
    }
}
