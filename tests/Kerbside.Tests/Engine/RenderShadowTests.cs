/*
 * Builds one render frame from a turned, stretched car and checks where its blob shadow lands and
 * how strong it is.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;

namespace Kerbside.Tests.Engine;

public sealed class RenderShadowTests
{
    /// <summary>
    /// Alpha falls with the rise above the ground at 0.2: at height 1.2 it is 0.6 × (1 - 1 / 4) =
    /// 0.45, and at 5 the rise of 4.8 exceeds the fade height, so no shadow is emitted.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0f, 0.6f)]
    [InlineData(1.2f, 4f, 0.45f)]
    [InlineData(5f, 4f, 0f)]
    public void A_blob_shadow_lies_on_the_road_under_the_car_and_fades_as_it_rises(float height, float fadeHeight, float alpha)
    {
        using var host = new HeadlessHost(new EngineOptions { CatchHandlerExceptions = false });
        var car = new GameObject("car");
        car.Transform.Position = new Vector3(3, height, 7);
        car.Transform.Rotation = Mathf.Euler(0, 90, 0);
        car.Transform.LocalScale = new Vector3(2, 1, 1);
        car.AddComponent(new BlobShadow { Radius = 1.5f, Alpha = 0.6f, Offset = new Vector3(0, 0, 1), FadeHeight = fadeHeight, GroundHeight = 0.2f });
        var frame = new RenderFrame();
        host.App.BuildFrame(frame);

        if (alpha == 0f)
        {
            Assert.Empty(frame.Shadows);
            return;
        }
        var (center, radius, a) = Assert.Single(frame.Shadows);
        // The 90° yaw turns the offset from z to x, giving 3 + 1 = 4; the x scale of 2 doubles the
        // radius to 3.
        Assert.Equal(4f, center.X, 4);
        Assert.Equal(0.2f, center.Y);
        Assert.Equal(7f, center.Z, 4);
        Assert.Equal(3f, radius);
        Assert.Equal(alpha, a, 4);
    }
}
