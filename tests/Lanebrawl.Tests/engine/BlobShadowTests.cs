/*
 * Checks what a BlobShadow component hands to the renderer, by stepping whole frames and reading
 * Renderer.LastFrame. The fixture installs the renderer as the world's draw callback, so a change
 * to the object shows up after the next Step, not at once. Both tests start from the object that
 * Fighter builds with fixed settings.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Engine;

/// <summary>Where a blob shadow lies, how big and how dark, as the renderer gets it.</summary>
public class BlobShadowTests : DrawingFixture
{
    private BlobShadow Fighter(Vector3 at, float scale = 1f)
    {
        var go = new GameObject("Fighter");
        go.transform.position = at;
        go.transform.localScale = new Vector3(scale);
        var s = go.AddComponent<BlobShadow>();
        // The expected rows follow from these values: at height 1 the opacity is 0.6 * (1 - 1/2) =
        // 0.3, the same for 1 below the ground, and 2.5 is past fadeHeight.
        s.radius = 0.5f;
        s.opacity = 0.6f;
        s.fadeHeight = 2f;
        return s;
    }

    [Theory]
    // height of the object above the ground, scale, radius drawn, opacity drawn (0: none drawn)
    [InlineData(0f, 1f, 0.5f, 0.6f)]
    [InlineData(0f, 2f, 1f, 0.6f)]
    [InlineData(1f, 1f, 0.5f, 0.3f)]
    [InlineData(-1f, 1f, 0.5f, 0.3f)]
    [InlineData(2.5f, 1f, 0f, 0f)]
    public void A_shadow_lies_on_the_ground_under_its_object_growing_with_it_and_fading_with_height(
        float height, float scale, float radius, float opacity)
    {
        var s = Fighter(new Vector3(2, 0.75f + height, 5), scale);
        s.groundHeight = 0.75f;
        Step();
        var shadows = Renderer.LastFrame.Shadows;
        // A fully faded shadow is left out of the frame, so there is no entry whose radius could
        // be compared.
        if (opacity == 0f)
        {
            Assert.Equal(0, shadows.Length);
            return;
        }
        var d = Assert.Single(shadows.ToArray());
        Assert.Equal(2f, d.Position.X, 4);
        Assert.Equal(5f, d.Position.Z, 4);
        Assert.Equal(0.75f + BlobShadow.Lift, d.Position.Y, 4);
        Assert.Equal(radius, d.Radius, 4);
        Assert.Equal(opacity, d.Opacity, 3);
    }

    [Fact]
    public void A_shadow_follows_its_object_and_goes_with_it()
    {
        var s = Fighter(Vector3.Zero);
        Step();
        s.transform.position = new Vector3(-1, 0, 12);
        Step();
        Assert.Equal(new Vector3(-1, BlobShadow.Lift, 12), Renderer.LastFrame.Shadows[0].Position);

        s.enabled = false;
        Step();
        Assert.Equal(0, Renderer.LastFrame.ShadowCount);
        s.enabled = true;
        s.gameObject.SetActive(false);
        Step();
        Assert.Equal(0, Renderer.LastFrame.ShadowCount);
        s.gameObject.SetActive(true);
        // Destruction is applied at the end of a frame, so the second Step is the first to draw
        // without the object.
        EngineObject.Destroy(s.gameObject);
        Step();
        Step();
        Assert.Equal(0, Renderer.LastFrame.ShadowCount);
    }
}
