/*
 * Checks the small layout and rendering helpers one at a time, on bare objects instead of a whole
 * game. Tests that need a scene make a HeadlessHost first, add the component under test to a new
 * GameObject and, where it works per frame, step the host once before reading the result. The
 * safe-area tests share the Screen helper, which sets up a screen of a given size; the material
 * tests need no host.
 */
using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Rendering;
using ChainFall.Engine.UI;
using ChainFall.Game.Helpers;
using ChainFall.Game.UI.Helpers;
using static ChainFall.Game.UI.Helpers.StandardShaderUtils;
using BlendMode = ChainFall.Game.UI.Helpers.StandardShaderUtils.BlendMode;
using Drawn = ChainFall.Engine.Rendering.BlendMode;

namespace ChainFall.Game.Tests.UI;

public class LayoutHelperTests
{
    /// <summary>
    /// The screen metrics are set before the canvas is made, so the layout works with the given
    /// size and safe area from the start. The content is stretched over its parent: anchors from 0
    /// to 1 and no extra size.
    /// </summary>
    private static (HeadlessHost host, RectTransform content) Screen(int w, int h, UiRect safe)
    {
        var host = new HeadlessHost();
        UiSystem.For(host.Runtime).Screen = new FixedScreenMetrics(w, h) { SafeArea = safe };
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var content = new GameObject("Content", canvas.Transform).AddComponent<RectTransform>().Stretch();
        return (host, content);
    }

    /// <summary>
    /// The anchors are the safe area's edges as fractions of the screen height: 102 / 2436 = 0.0419
    /// at the bottom and (102 + 2202) / 2436 = 0.9458 at the top. The 82 units come on top of that
    /// as SizeDelta.
    /// </summary>
    [Fact]
    public void TheSafeAreaAnchorsTheContentToAnInsetFromTheBottomAndMakesIt82UnitsTaller()
    {
        var (_, content) = Screen(1125, 2436, new UiRect(0, 102, 1125, 2202));
        content.GameObject.AddComponent<SafeArea>();
        Assert.Equal(0f, content.AnchorMin.X);
        Assert.Equal(0.0419f, content.AnchorMin.Y, 4);
        Assert.Equal(1f, content.AnchorMax.X);
        Assert.Equal(0.9458f, content.AnchorMax.Y, 4);
        Assert.Equal(new Vector2(0, 82), content.SizeDelta);
    }

    /// <summary>
    /// Here 136 pixels are cut off at the top (2436 - 2300) and none at the bottom. Without a
    /// bottom inset the helper leaves anchors and size alone, even though the safe area is smaller
    /// than the screen.
    /// </summary>
    [Fact]
    public void ASafeAreaInsetOnlyAtTheTopLeavesTheContentAsItWas()
    {
        var (_, content) = Screen(1125, 2436, new UiRect(0, 0, 1125, 2300));
        content.GameObject.AddComponent<SafeArea>();
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero), (content.AnchorMin, content.AnchorMax, content.SizeDelta));
    }

    [Fact]
    public void ASafeAreaOnAnObjectWithoutAUiRectangleSaysSoAndChangesNothing()
    {
        var (host, _) = Screen(1125, 2436, new UiRect(0, 102, 1125, 2202));
        new GameObject("Loose Banner").AddComponent<SafeArea>();
        Assert.Contains("Cannot apply safe area: 'Loose Banner' has no UI rectangle", host.Runtime.Log.RecentLines());
    }

    [Fact]
    public void InTheDesignersToolsASimulatedPhoneReplacesTheScreensSafeArea()
    {
        var (host, content) = Screen(1000, 2000, new UiRect(0, 0, 1000, 2000));
        var safe = content.GameObject.AddComponent<SafeArea>();
        safe.Sim = SimDevice.iPhoneX;
        Assert.Equal(new UiRect(0, 0, 1000, 2000), safe.GetSafeArea()); // the game itself ignores it
        new RunMode { IsEditor = true }.ApplyTo(host.Runtime);
        // The simulated phone's area is held as fractions and scaled to the current screen, so on
        // a height of 2000 it starts near 83.7 and is about 1807.9 tall.
        Assert.Equal(new UiRect(0, 0.04187192f * 2000, 1000, 0.9039409f * 2000), safe.GetSafeArea());
    }

    /// <summary>
    /// The seven numbers are compared in the order of the property list in the body, so a new
    /// column has to go into both at the same place. Cutout is still drawn as opaque; only its
    /// alpha test and its queue set it apart.
    /// </summary>
    [Theory]
    [InlineData(BlendMode.Opaque, 1, 0, 1, 0, 0, 0, -1, Drawn.Opaque)]
    [InlineData(BlendMode.Cutout, 1, 0, 1, 1, 0, 0, 2450, Drawn.Opaque)]
    [InlineData(BlendMode.Fade, 5, 10, 0, 0, 1, 0, 3000, Drawn.Transparent)]
    [InlineData(BlendMode.Transparent, 1, 10, 0, 0, 0, 1, 3000, Drawn.Transparent)]
    public void EachRenderModeSetsItsBlendDepthSwitchesAndQueue(BlendMode mode, int src, int dst, int z, int test, int blend, int pre, int queue, Drawn drawn)
    {
        var m = new Material(Shader.Lit);
        ChangeRenderMode(m, mode);
        Assert.Equal(new float[] { src, dst, z, test, blend, pre, queue },
            new[] { SrcBlend, DstBlend, ZWrite, AlphaTest, AlphaBlend, AlphaPremultiply, RenderQueue }.Select(m.GetFloat));
        Assert.Equal(drawn, m.Blend);
    }

    /// <summary>
    /// The version check shows that nothing was written to the material, and the missing property
    /// that not even the first blend value was set.
    /// </summary>
    [Fact]
    public void AnUnknownRenderModeLeavesTheMaterialUnchanged()
    {
        var m = new Material(Shader.Lit);
        int version = m.Version;
        ChangeRenderMode(m, (BlendMode)4);
        Assert.Equal(version, m.Version);
        Assert.False(m.HasProperty(SrcBlend));
    }

    [Fact]
    public void APlaneWithARatioOfOneAndAHalfSitsBeyondTheSecondPointFacingAlongTheLine()
    {
        var host = new HeadlessHost();
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 10, 0);
        var p1 = new GameObject("p1").Transform;
        var p2 = new GameObject("p2").Transform;
        p2.Position = new Vector3(4, 0, 0);
        var plane = new GameObject("plane").AddComponent<PlaneController>();
        plane.Point1 = p1;
        plane.Point2 = p2;
        // The ratio runs from the first point at 0 to the second at 1, so 1.5 on a line from x = 0
        // to x = 4 gives x = 6, two units past the second point.
        plane.AxisPositionRatio = 1.5f;
        plane.AdditionalRotation = Vector3.Zero;
        host.Step();
        Assert.Equal(new Vector3(6, 0, 0), plane.Transform.Position);
        // With no extra turn the plane's normal is its forward: from the second point towards the first.
        Assert.Equal(-1f, plane.PlaneNormal.X, 4);
    }

    [Fact]
    public void HeldHeightAndFixedPositionPutTheObjectBackEveryFrame()
    {
        var host = new HeadlessHost();
        var parent = new GameObject("parent");
        var held = new GameObject("held", parent.Transform);
        held.Transform.Position = new Vector3(0, 2, 0);
        held.AddComponent<HoldYPos>();
        var fixedOne = new GameObject("fixed", parent.Transform);
        fixedOne.Transform.Position = new Vector3(1, 1, 1);
        fixedOne.AddComponent<FixedPosition>();
        // Both components were added before this move, so they hold the earlier positions. The
        // move alone would carry the objects to (5, 9, 9) and (6, 8, 10); the step puts back only
        // the height of the first and the whole position of the second.
        parent.Transform.Position = new Vector3(5, 7, 9);
        host.Step();
        Assert.Equal(new Vector3(5, 2, 9), held.Transform.Position);
        Assert.Equal(new Vector3(1, 1, 1), fixedOne.Transform.Position);
    }
}
