/*
 * Checks how sprite masks trim a sprite's quad together with its texture coordinates, first as
 * plain rectangle arithmetic and then through the masks living in a runtime. Both calls change the
 * rectangles passed by reference and return whether anything is left to draw.
 */
using System.Numerics;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.Rendering;

public class SpriteMaskTests
{
    /// <summary>
    /// In the last case the window spans x -1 to 1 and y 1 to 5, so the 2 x 2 quad keeps x 0 to 1
    /// and y 1 to 2, and its texture keeps the matching quarter.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 2f, 2f, 0f, 0f, 2f, 2f, 0f, 0f, 1f, 1f)]
    [InlineData(1f, 0f, 2f, 2f, 1f, 0f, 1f, 2f, 0.5f, 0f, 0.5f, 1f)]
    [InlineData(-1f, 1f, 2f, 4f, 0f, 1f, 1f, 1f, 0f, 0.5f, 0.5f, 0.5f)]
    public void CutTo_KeepsThePartInsideTheWindow_WithItsTextureCoordinates(
        float wx, float wy, float ww, float wh, float qx, float qy, float qw, float qh, float ux, float uy, float uw, float uh)
    {
        var quad = new Rect(0f, 0f, 2f, 2f);
        var uv = new Rect(0f, 0f, 1f, 1f);

        Assert.True(SpriteMasking.CutTo(new Rect(wx, wy, ww, wh), ref quad, ref uv));

        Assert.Equal(new Rect(qx, qy, qw, qh), quad);
        Assert.Equal(new Rect(ux, uy, uw, uh), uv);
    }

    [Fact]
    public void Cut_HidesASpriteOutsideEveryMask_AndCutsItToTheMaskItOverlaps()
    {
        using var t = new TestRuntime();
        var masking = SpriteMasking.Of(t.Runtime);
        var sprite = Matrix4x4.CreateTranslation(10f, 0f, 0f);
        var quad = new Rect(-0.5f, 0f, 1f, 2f);
        var uv = new Rect(0f, 0f, 1f, 1f);
        // With no mask at all the sprite is hidden. The same rectangles go into the next cut, so
        // they must come back unchanged from this one.
        Assert.False(masking.Cut(sprite, ref quad, ref uv));

        var go = new GameObject(t.Runtime, "ground window");
        go.Transform.Position = new Vector3(10f, 1.5f, 0f);
        // The mask covers y 1 to 2 in the world, which is the upper half of the sprite's quad,
        // hence v from 0.5 to 1.
        go.AddComponent<SpriteMask>().Size = new Vector2(4f, 1f);

        Assert.True(masking.Cut(sprite, ref quad, ref uv));
        Assert.Equal(new Rect(-0.5f, 1f, 1f, 1f), quad);
        Assert.Equal(new Rect(0f, 0.5f, 1f, 0.5f), uv);
        go.SetActive(false);
        Assert.Empty(masking.Masks);
    }
}
