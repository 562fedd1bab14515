using Brindle.Platform;
using Brindle.Platform.Audio;
using Brindle.Platform.Hosting;
using Brindle.Platform.Services;

// Plays sounds through the desktop sound system in a small engine and prints what happened, one
// "key=value" a line: whether a device was used, what the player and the device reported, and every
// warning and error logged. The audio tests run it with and without OpenAL's null driver.
using var log = Log.Capture();
var audio = AudioSystem.CreateDesktop(mute: false);
var engine = new Engine(audio: audio);
var host = new HeadlessHost(engine);
var speaker = engine.CreateObject("Speaker").AddComponent<AudioSource>();
speaker.PlayOnAwake = false;

// Quiet, in case a real sound card is listening.
speaker.Clip = new AudioClip("check tone", Synth.Sine(440f, 0.5f, 0.05f));
speaker.Play();
speaker.PlayOneShot(new AudioClip("check noise", Synth.Noise(0.5f, seed: 3, amplitude: 0.02f)));
RunFor(0.1);
var playing = speaker.IsPlaying;
var heard = audio.PlayingOnDevice;

// Into slow motion and out again: the voices go on in the slowed copies and back.
speaker.Pitch = 0.2f;
RunFor(0.05);
var slowed = audio.PlayingOnDevice;
speaker.Pitch = 1f;
RunFor(0.05);
var restored = audio.PlayingOnDevice;

for (int i = 0; i < 200 && speaker.IsPlaying; i++)
{
    RunFor(host.FrameTime);
}

Console.WriteLine($"device={audio.HasDevice}");
Console.WriteLine($"playing={playing}");
Console.WriteLine($"heard={heard}");
Console.WriteLine($"slowed={slowed}");
Console.WriteLine($"restored={restored}");
Console.WriteLine($"ended={!speaker.IsPlaying}");
Console.WriteLine($"heardAfterEnd={audio.PlayingOnDevice}");
foreach (var (level, message) in log.Lines)
{
    if (level != LogLevel.Debug)
    {
        Console.WriteLine($"{level.ToString().ToLowerInvariant()}={message}");
    }
}

// Frames paced like a window's, so the device plays along in real time.
void RunFor(double seconds)
{
    var frames = Math.Max(1, (int)Math.Round(seconds / host.FrameTime));
    for (int i = 0; i < frames; i++)
    {
        host.RunFrame();
        Thread.Sleep(TimeSpan.FromSeconds(host.FrameTime));
    }
}
