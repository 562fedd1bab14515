using Brindle.Content.Art;
using Brindle.Content.Sound;
using Brindle.Platform;
using Brindle.Platform.Audio;
using Brindle.Platform.Rendering;
using Brindle.Platform.Services;
using Brindle.Platform.Storage;
using Brindle.Scenes;
using Microsoft.Xna.Framework;

namespace Brindle.Tests;

/// <summary>What the start makes and what it leaves: the songs only with a sound device, the painters' spare arrays.</summary>
public class StartUpMemoryTests
{
    [Fact]
    public void The_flights_loader_without_a_sound_device_makes_the_knocks_but_no_song()
    {
        var bank = new SoundBank();
        var engine = new Engine(new PreferenceStore(), new SeededRandom(1), new FakeDevice(), AudioSystem.CreateSilent());
        Assert.False(engine.Audio.HasDevice);

        var steps = FlightScene.PrepareFlight(engine, bank).ToList();

        Assert.Equal(1f, steps[^1]);
        Assert.Equal(0, bank.Songs.MadeCount);
        // What a flight's knocks play is made ahead all the same, so that no knock makes its clip mid-flight.
        Assert.Equal(bank.Breaks.Count, bank.Breaks.MadeCount);
        Assert.Equal(bank.HardHits.Count, bank.HardHits.MadeCount);
    }

    [Fact]
    public void The_made_count_sees_a_song_once_it_is_made()
    {
        // The count the loader's test reads: it must see a song once one is made, and only that one.
        var bank = new SoundBank();
        _ = bank.Songs[1];
        Assert.Equal(1, bank.Songs.MadeCount);
    }

    /// <summary>A painter of the size given, every pixel painted over with opaque red, made into its picture.</summary>
    private static Picture PaintRed(int width, int height)
    {
        var p = new PixelPainter(width, height);
        p.Paint((_, _) => (Color.Red, 1f));
        return p.ToPicture("red");
    }

    private static Picture PaintDot(int width, int height)
    {
        var p = new PixelPainter(width, height);
        p.Circle(width * 0.5f, height * 0.5f, width * 0.3f, Color.Gold);
        p.Ellipse(width * 0.3f, height * 0.6f, width * 0.2f, height * 0.1f, new Color(20, 40, 200, 160));
        return p.ToPicture("dot");
    }

    [Theory]
    [InlineData(64, 64, 64, 64)] // the same size again
    [InlineData(64, 64, 48, 48)] // smaller, within what a spare of the first may serve
    [InlineData(40, 30, 64, 64)] // larger: a new array
    public void A_painter_after_another_starts_clear_and_paints_the_same_picture(int firstW, int firstH, int w, int h)
    {
        var fresh = PaintDot(w, h).Pixels.ToArray();
        for (int round = 0; round < 3; round++)
        {
            // The painter before leaves its array painted all over; the next one must not show any of it.
            var red = PaintRed(firstW, firstH);
            Assert.All(red.Pixels, c => Assert.Equal(Color.Red, c));

            var blank = new PixelPainter(w, h).ToPicture("blank");
            Assert.Equal(w * h, blank.Pixels.Length);
            Assert.All(blank.Pixels, c => Assert.Equal(0, c.A));

            _ = PaintRed(firstW, firstH);
            Assert.Equal(fresh, PaintDot(w, h).Pixels);
        }
    }

    [Fact]
    public void A_painter_is_done_with_once_it_has_made_its_picture()
    {
        var p = new PixelPainter(16, 16);
        p.Circle(8f, 8f, 5f, Color.White);
        var picture = p.ToPicture("once");
        Assert.Equal(Color.White, picture[8, 8]);

        Assert.Throws<InvalidOperationException>(() => p.ToPicture("twice"));
        Assert.ThrowsAny<Exception>(() => p.Circle(8f, 8f, 5f, Color.Black));
        // The picture made keeps its pixels whatever the painter's array is used for next.
        _ = PaintRed(16, 16);
        Assert.Equal(Color.White, picture[8, 8]);
    }
}
