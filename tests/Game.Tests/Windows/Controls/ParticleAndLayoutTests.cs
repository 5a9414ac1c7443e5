/*
 * Drives RenderParticleUi and two reversed layout groups through a fresh ControlsRig per test and
 * compares the sizes and positions that result. The particle tests hand a RectTransform to the
 * component, step the rig, and watch which texture it holds and how it sets up the camera beside
 * it. The layout tests fill a group through the Row helper and read positions only after
 * UpdateCanvases or ForceSetLayout has placed the children.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;
using Xunit;

namespace Duskwater.Ironvale.Tests.Windows.Controls;

public class ParticleAndLayoutTests
{
    /// <summary>
    /// The width of 5000 is cut to 4096 while the height of 3000 passes unchanged, giving 4096 by
    /// 3000 on the upright 540 by 960 screen. On the 960 by 540 screen the two sides change places,
    /// giving 3000 by 4096.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 4096, 3000)]
    [InlineData(960, 540, 3000, 4096)]
    public void ParticleTexture_IsCappedAt4096_TurnedForTheOrientation_AndMadeOnce(int screenW, int screenH, int texW, int texH)
    {
        using var rig = new ControlsRig();
        rig.Test.Input.ScreenWidth = screenW;
        rig.Test.Input.ScreenHeight = screenH;
        rig.Test.Step();
        var area = new GameObject(rig.Runtime, "Area", rig.Root.Transform).AddComponent<RectTransform>();
        area.SizeDelta = new Vector2(5000f, 3000f);
        var image = new GameObject(rig.Runtime, "Image", rig.Root.Transform).AddComponent<RawImage>();
        var render = new GameObject(rig.Runtime, "Particles");
        var camera = render.AddComponent<Camera>();
        var particles = render.AddComponent<RenderParticleUi>();
        particles.TargetImage = image;

        // The texture is read with no step in between, so this call has to make it itself. The
        // five steps that follow must leave the same object in place.
        particles.SetRectTransform(area);
        var texture = particles.RenderTexture!;
        rig.Test.Step(5);

        Assert.Same(texture, particles.RenderTexture);
        Assert.Equal((texW, texH), (texture.Width, texture.Height));
        Assert.Same(texture, camera.TargetTexture);
        Assert.Same(texture.Texture, image.Texture);
        Assert.Equal(new Vector2(texW, texH), image.RectTransform.Size);
        // Half the rectangle's height, 3000 / 2, in both orientations; half the turned texture's
        // height would be 2048.
        Assert.Equal(1500f, camera.OrthographicSize);
    }

    [Fact]
    public void ParticleTexture_IsMadeAgain_OnlyWhenTheRectangleChanges()
    {
        using var rig = new ControlsRig();
        var area = new GameObject(rig.Runtime, "Area", rig.Root.Transform).AddComponent<RectTransform>();
        area.SizeDelta = new Vector2(300f, 200f);
        var render = new GameObject(rig.Runtime, "Particles");
        var camera = render.AddComponent<Camera>();
        var particles = render.AddComponent<RenderParticleUi>();
        particles.SetRectTransform(area);
        var first = particles.RenderTexture!;

        // Scaling the object reaches only the camera: half of 200, times the scale of 2, gives
        // 200, and the texture is kept.
        render.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        rig.Test.Step();
        Assert.Same(first, particles.RenderTexture);
        Assert.Equal(200f, camera.OrthographicSize);

        area.SizeDelta = new Vector2(300f, 400f);
        rig.Test.Step();
        Assert.True(first.IsReleased);
        Assert.Equal((300, 400), (particles.RenderTexture!.Width, particles.RenderTexture.Height));

        // A rectangle without width gives no new texture, so the one 300 wide from the step before
        // stays in use.
        area.SizeDelta = new Vector2(0f, 400f);
        rig.Test.Step();
        Assert.Equal(300, particles.RenderTexture.Width);
    }

    private static List<RectTransform> Row(ControlsRig rig, LayoutGroup group, int count)
    {
        var children = new List<RectTransform>();
        for (var i = 0; i < count; i++)
            children.Add(rig.Box(group.Transform, "Child " + i, new Vector2(100f, 100f), touchable: false));
        return children;
    }

    [Fact]
    public void HorizontalReverse_LaysOutLastFirst_AndHoldsStillWhileDisabled()
    {
        using var rig = new ControlsRig();
        var rt = new GameObject(rig.Runtime, "Row", rig.Root.Transform).AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(500f, 100f);
        var row = rt.GameObject.AddComponent<UiCustomHorizontalLayoutGroupReverse>();
        row.ChildControlWidth = false;
        row.ChildForceExpandWidth = false;
        var children = Row(rig, row, 3);
        rig.Runtime.Ui.UpdateCanvases();
        Assert.True(children[2].AnchoredPosition.X < children[1].AnchoredPosition.X);
        Assert.True(children[1].AnchoredPosition.X < children[0].AnchoredPosition.X);
        var firstPlace = children[2].AnchoredPosition;

        // Disable keeps the canvas update from placing children, so the new fourth child must not
        // push the others along.
        row.Disable = true;
        children.Add(rig.Box(rt.Transform, "Child 3", new Vector2(100f, 100f), touchable: false));
        rig.Runtime.Ui.UpdateCanvases();
        Assert.Equal(firstPlace, children[2].AnchoredPosition);

        // Works although Disable is still set: the newest child takes the leftmost place, which
        // the third child held until now.
        row.ForceSetLayout();
        Assert.True(children[3].AnchoredPosition.X < children[2].AnchoredPosition.X);
        Assert.Equal(firstPlace, children[3].AnchoredPosition);
    }

    [Fact]
    public void GridReverse_PutsTheFirstChildInTheLastCell()
    {
        using var rig = new ControlsRig();
        var rt = new GameObject(rig.Runtime, "Grid", rig.Root.Transform).AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(300f, 200f);
        var grid = rt.GameObject.AddComponent<UiCustomGridLayoutGroupReverse>();
        // Three columns and three children make a single row, so the reversal shows in X alone.
        grid.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        var children = Row(rig, grid, 3);
        rig.Runtime.Ui.UpdateCanvases();

        Assert.True(children[0].AnchoredPosition.X > children[1].AnchoredPosition.X);
        Assert.True(children[1].AnchoredPosition.X > children[2].AnchoredPosition.X);
    }
}
