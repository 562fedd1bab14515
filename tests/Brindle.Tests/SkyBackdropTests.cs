/*
 * Runs the sky behind a camera that climbs and zooms out faster than a player would steer it, then
 * checks two things: that the frames allocate nothing on this thread, and that the sky sprite
 * still covers the view. The nested Flyer moves the camera once per update.
 */
using Brindle.Content.Art;
using Brindle.Platform.Core;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Tests;

public class SkyBackdropTests
{
    [Fact]
    public void The_sky_keeps_up_with_a_climbing_zooming_camera_without_allocating()
    {
        using var game = new TestGame(engine =>
        {
            var cameraObject = engine.CreateObject("Main Camera");
            cameraObject.Tag = Camera.MainCameraTag;
            cameraObject.AddComponent<Camera>().OrthographicSize = 7f;
            cameraObject.AddComponent<Flyer>();
            WorldArt.BuildSky(engine);
        });
        // The first 30 frames let one-time allocations happen before the counter is read.
        game.Frames(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Frames(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Its sprite covers the whole view, wherever the camera has got to.
        var camera = game.Engine.Rendering.Main!;
        var sky = game.Find("Sky");
        var size = sky.GetComponent<SpriteRenderer>()!.Size;
        var centre = sky.Transform.Position;
        var view = camera.Transform.Position;
        var halfHeight = camera.OrthographicSize;
        var halfWidth = halfHeight * camera.Aspect;
        // Makes sure the coverage check below is made in the hard case, above the gradient.
        Assert.True(view.Y > WorldArt.SkyTop, "the camera climbed past the gradient's top");
        Assert.True(MathF.Abs(centre.X - view.X) < 1e-3f);
        Assert.True(size.X >= 2f * halfWidth);
        Assert.True(centre.Y - (size.Y / 2f) <= view.Y - halfHeight && centre.Y + (size.Y / 2f) >= view.Y + halfHeight);
    }

    /// <summary>Flies right and up ever faster, zooming out, as a long flight does.</summary>
    private sealed class Flyer : Component
    {
        private int frames;

        protected override void Update()
        {
            frames++;
            // Steps grow with the frame number: 330 updates add 0.03 * 54615, about 1638 units of
            // height.
            Transform.Position += new Vector3(frames * 0.05f, frames * 0.03f, 0f);
            var camera = GetComponent<Camera>()!;
            // Reaches its cap of 30 at update 230.
            camera.OrthographicSize = MathF.Min(30f, 7f + (frames * 0.1f));
        }
    }
}
