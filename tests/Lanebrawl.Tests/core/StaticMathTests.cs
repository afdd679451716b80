namespace Lanebrawl.Tests;

public sealed class StaticMathTests
{
    [Theory]
    [InlineData(0.5f, 0f, 1f, 10f, 20f, 15f)]
    [InlineData(2f, 0f, 1f, 10f, 20f, 20f)]
    [InlineData(-1f, 0f, 1f, 10f, 20f, 10f)]
    [InlineData(1f, 0f, 1f, 10f, 20f, 20f)]
    // A descending output range stays a range: the middle maps to the middle.
    [InlineData(0.5f, 0f, 1f, 20f, 10f, 15f)]
    [InlineData(0.25f, 0f, 1f, 20f, 10f, 17.5f)]
    [InlineData(2f, 0f, 1f, 20f, 10f, 10f)]
    [InlineData(-1f, 0f, 1f, 20f, 10f, 20f)]
    // A descending input range onto an ascending output.
    [InlineData(75f, 100f, 50f, 0f, 1f, 0.5f)]
    [InlineData(120f, 100f, 50f, 0f, 1f, 0f)]
    public void RemapClamped_stays_inside_the_output_range(float value, float from1, float to1, float from2, float to2, float expected) =>
        Assert.Equal(expected, StaticMath.RemapClamped(value, from1, to1, from2, to2), 5);

    [Theory]
    [InlineData(2f, 0f, 1f, 10f, 20f, 30f)]
    [InlineData(-1f, 0f, 1f, 20f, 10f, 30f)]
    public void Remap_extrapolates(float value, float from1, float to1, float from2, float to2, float expected) =>
        Assert.Equal(expected, StaticMath.Remap(value, from1, to1, from2, to2), 5);

    [Theory]
    [InlineData(0f, 1f, 0f, 0.5f, 0.5f)]
    [InlineData(0f, 1f, 0f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 1f, 0f)]
    [InlineData(2f, 4f, 8f, 0.5f, 4.5f)]
    // Past the end the curve goes on: the jump arc relies on t not being clamped.
    [InlineData(0f, 1f, 0f, 2f, -4f)]
    public void QuadraticCurve_passes_through_its_ends_and_bends_toward_b(float a, float b, float c, float t, float expected) =>
        Assert.Equal(expected, StaticMath.QuadraticCurve(a, b, c, t), 5);
}
