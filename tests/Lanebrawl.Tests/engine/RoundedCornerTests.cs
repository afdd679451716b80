using Lanebrawl.Platform.Rendering;

namespace Lanebrawl.Tests.Engine;

/// <summary>How finely the window draws a panel's rounded corner: as fine as the eye needs and no finer.</summary>
public sealed class RoundedCornerTests
{
    // The most a chord of a quarter circle cut in n segments strays inside the arc.
    private static double Stray(float radius, int segments) => radius * (1.0 - Math.Cos(Math.PI / 4.0 / segments));

    [Theory]
    // radius in pixels: a button's, a card's, a pill's, a big sheet's
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(2f)]
    [InlineData(9f)]
    [InlineData(18f)]
    [InlineData(31.5f)]
    [InlineData(48f)]
    [InlineData(70f)]
    [InlineData(79f)]
    public void A_corner_keeps_to_its_arc_within_a_fifth_of_a_pixel(float radius)
    {
        int n = RaylibRenderBackend.CornerSegments(radius);
        // Below four the library would pick its own coarser count.
        Assert.InRange(n, 4, 12);
        Assert.True(Stray(radius, n) <= RaylibRenderBackend.CornerError + 1e-6, $"{n} segments stray {Stray(radius, n):F3} px at radius {radius}");
        // And not finer than it needs: one segment fewer would stray too far (unless at the floor of four).
        if (n > 4) Assert.True(Stray(radius, n - 1) > RaylibRenderBackend.CornerError, $"{n - 1} segments would do at radius {radius}");
    }

    [Theory]
    [InlineData(200f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    public void A_huge_or_broken_radius_draws_with_at_most_a_dozen(float radius) =>
        Assert.InRange(RaylibRenderBackend.CornerSegments(radius), 4, 12);
}
