/*
 * Checks pictures whose pixels come from a callback that runs on demand. The tests count the
 * callback's runs while the size, the pixels and single colours are read, from one thread, from
 * several at once and through a rendered frame. A callback that returns the wrong number of pixels
 * has to surface as an exception at the read, naming the picture.
 */
using Brindle.Platform;
using Brindle.Platform.Core;
using Brindle.Platform.Hosting;
using Brindle.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Tests;

public class PictureTests
{
    [Fact]
    public void A_deferred_picture_knows_its_size_at_once_and_is_painted_once_when_its_pixels_are_first_read()
    {
        var calls = 0;
        var painted = Enumerable.Repeat(Color.Red, 6).ToArray();
        var picture = Picture.Deferred("later", 3, 2, () =>
        {
            calls++;
            return painted;
        });

        Assert.Equal((3, 2), (picture.Width, picture.Height));
        Assert.False(picture.IsPainted);
        Assert.Equal(0, calls);

        Assert.Same(painted, picture.Pixels);
        // Column 2, row 1 is the last pixel of a 3 by 2 picture. Neither this read nor PaintNow
        // below may run the callback again.
        Assert.Equal(Color.Red, picture[2, 1]);
        picture.PaintNow();
        Assert.True(picture.IsPainted);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Readers_on_several_threads_share_one_painting()
    {
        var calls = 0;
        using var release = new ManualResetEventSlim();
        var picture = Picture.Deferred("shared", 4, 4, () =>
        {
            Interlocked.Increment(ref calls);
            // Holds the painting open until all threads have been started, so that readers can
            // arrive while it is still under way.
            release.Wait();
            return new Color[16];
        });

        // Plain threads, not tasks: the tests keep to one thread, as the graphics device wants.
        var seen = new Color[8][];
        var readers = Enumerable.Range(0, seen.Length).Select(i => new Thread(() => seen[i] = picture.Pixels)).ToList();
        readers.Add(new Thread(picture.PaintNow));
        readers.ForEach(r => r.Start());
        release.Set();
        readers.ForEach(r => r.Join());

        Assert.Equal(1, calls);
        Assert.All(seen, pixels => Assert.Same(seen[0], pixels));
    }

    [Fact]
    public void A_deferred_picture_painted_with_the_wrong_number_of_pixels_says_so_when_read()
    {
        // One pixel short of 4 * 4. Creating the picture must not throw, since only the read below
        // is expected to.
        var picture = Picture.Deferred("short", 4, 4, () => new Color[15]);

        var error = Assert.Throws<InvalidOperationException>(() => picture.Pixels);
        Assert.Contains("short", error.Message);
    }

    [Fact]
    public void A_deferred_picture_drawn_before_anyone_painted_it_is_painted_for_the_frame()
    {
        var calls = 0;
        using var game = new TestGame(engine =>
        {
            var camera = engine.CreateObject("Main Camera");
            camera.Tag = Camera.MainCameraTag;
            camera.AddComponent<Camera>().BackgroundColor = Color.Black;
            var picture = Picture.Deferred("square", 2, 2, () =>
            {
                calls++;
                return Enumerable.Repeat(Color.Lime, 4).ToArray();
            });
            engine.CreateObject("Square").AddComponent<SpriteRenderer>().Sprite = new Sprite(picture, pixelsPerUnit: 0.5f);
        });
        game.Frames(2);
        // Running frames without rendering must leave the picture unpainted.
        Assert.Equal(0, calls);

        var pixels = OffscreenGraphics.Shared.Render(game.Engine, 64, 64);

        Assert.Equal(1, calls);
        // Row 32, column 32 of a 64-wide image is index 2080, next to the middle; the black
        // background would show here if the square were missing.
        Assert.Equal(Color.Lime, pixels[(32 * 64) + 32]);
    }
}
