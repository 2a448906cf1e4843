using Engine;
using Engine.RaylibBackend;

namespace FourKeys.Tests.Engine;

/// <summary>
/// The raylib sound device with whatever this machine has: a real or ALSA null device, or none. Either
/// way voices must behave (and an invalid sound must never reach raylib's alias call, which crashes).
/// Shares raylib's global state with the window tests, so runs in their collection.
/// </summary>
[Collection("raylib")]
public class RaylibAudioTests
{
    static short[] Tone(double seconds, int rate = 22050) =>
        Enumerable.Range(0, (int)(seconds * rate)).Select(i => (short)(Math.Sin(i * 0.1) * 8000)).ToArray();

    static bool TestDevice => Environment.GetEnvironmentVariable("FOURKEYS_TEST_AUDIO") == "1";

    [Fact]
    public void A_device_that_cannot_idle_is_closed_and_the_game_runs_silent()
    {
        // test.sh's ALSA device swallows sound without ever making the device thread wait: the game
        // must notice the spinning thread and fall back to no device, not burn a core for its title music
        var audio = new RaylibAudio();
        try
        {
            bool opened = audio.Open();
            if (!opened && TestDevice) Assert.True(audio.Refused != null && audio.IdleLoad >= 0.5f, "the test device neither opened nor was refused for spinning");
            Assert.Equal(opened, audio.Available);
            // silent from then on: voices still behave
            int v = audio.Play(audio.CreateClip(Tone(0.1), 1, 22050), 1f, loop: true);
            Assert.True(audio.IsPlaying(v));
            audio.Stop(v);
        }
        finally { audio.Close(); }
    }

    [Fact]
    public void A_device_opened_beside_the_start_is_judged_before_its_first_clip()
    {
        // the window starts the device and goes on; the first clip waits for the idle check, so a
        // spinning device is closed before anything plays on it
        var audio = new RaylibAudio();
        try
        {
            audio.StartOpening();
            var clip = audio.CreateClip(Tone(0.1), 1, 22050);
            int v = audio.Play(clip, 1f, loop: true);
            Assert.True(audio.IsPlaying(v));
            audio.Update();
            if (TestDevice)
            {
                Assert.False(audio.Available);
                Assert.NotNull(audio.Refused);
                Assert.True(v > 0, "a refused device must leave the voice to the silent mixer");
            }
            audio.Stop(v);
            Assert.False(audio.IsPlaying(v));
        }
        finally { audio.Close(); }
    }

    [Fact]
    public void Voices_play_loop_and_stop_with_or_without_a_device()
    {
        var world = new World(null); // no content needed
        var audio = new RaylibAudio { IdleCheck = false }; // the device itself, even one that spins
        bool opened = audio.Open();
        try
        {
            // test.sh provides an ALSA device that swallows sound: then the real device path must be taken
            if (TestDevice)
                Assert.True(opened, "the sound device did not open on the ALSA null device");
            var clip = audio.CreateClip(Tone(0.2), 1, 22050);
            Assert.NotNull(clip);
            int once = audio.Play(clip, 0.5f, loop: false);
            int loop = audio.Play(clip, 0.5f, loop: true);
            int second = audio.Play(clip, 1f, loop: true); // same clip on another voice at once
            Assert.NotEqual(0, once);
            Assert.Equal(3, new[] { once, loop, second }.Distinct().Count());

            // half a second of frames: the one-shot ends, the loops keep going
            for (int i = 0; i < 30; i++) { world.Frame(1 / 60f); audio.Update(); Thread.Sleep(17); }
            Assert.False(audio.IsPlaying(once), "a 0.2 s clip has finished after 0.5 s");
            Assert.True(audio.IsPlaying(loop));
            Assert.True(audio.IsPlaying(second));

            audio.Pause(loop);
            Assert.False(audio.IsPlaying(loop));
            audio.Resume(loop);
            Assert.True(audio.IsPlaying(loop));
            audio.SetVolume(loop, 0.1f);

            audio.Stop(loop);
            Assert.False(audio.IsPlaying(loop));
            Assert.True(audio.IsPlaying(second), "stopping one voice leaves the other voice of the clip playing");
            audio.Stop(second);

            // a voice freed by Stop is reused without trouble
            int again = audio.Play(clip, 1f, loop: true);
            audio.Update();
            Assert.True(audio.IsPlaying(again));
            audio.Stop(again);
        }
        finally { audio.Close(); }
    }

    [SkippableFact]
    public void A_clip_gets_its_device_sound_only_when_first_played_once()
    {
        // a loaded raylib sound is kept in the device's format (several times our PCM): music only ever
        // streams and must not carry one; an effect gets it on its first play and keeps it
        var audio = new RaylibAudio { IdleCheck = false };
        try
        {
            bool open = audio.Open();
            if (TestDevice) Assert.True(open, "the test's sound device (FOURKEYS_TEST_AUDIO=1) opens");
            Needs.That(open, "no sound device opens (libasound2; test.sh provides a null device)");
            var music = audio.CreateClip(Tone(0.3), 1, 22050);
            var effect = audio.CreateClip(Tone(0.1), 1, 22050);
            Assert.False(audio.HasLoadedSound(music));
            Assert.False(audio.HasLoadedSound(effect));

            int loop = audio.Play(music, 0.5f, loop: true);
            audio.Update();
            Assert.True(audio.IsPlaying(loop));
            Assert.False(audio.HasLoadedSound(music), "a looping voice streams from the clip's image");

            int once = audio.Play(effect, 0.5f, loop: false);
            int twice = audio.Play(effect, 0.5f, loop: false); // an alias of the same sound
            Assert.NotEqual(0, once);
            Assert.NotEqual(once, twice);
            Assert.True(audio.HasLoadedSound(effect));
            Assert.Equal(1, audio.LoadedSounds);
            audio.Stop(loop); audio.Stop(once); audio.Stop(twice);
        }
        finally { audio.Close(); }
    }

    [Theory]
    [InlineData(1, 22050, 100)]
    [InlineData(2, 44100, 3)]
    public void Wav_header_describes_the_pcm(int channels, int rate, int samples)
    {
        var pcm = Enumerable.Range(0, samples * channels).Select(i => (short)(i * 37 - 500)).ToArray();
        var wav = RaylibAudio.Wav(pcm, channels, rate);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
        Assert.Equal(channels, BitConverter.ToInt16(wav, 22));
        Assert.Equal(rate, BitConverter.ToInt32(wav, 24));
        Assert.Equal(rate * channels * 2, BitConverter.ToInt32(wav, 28));
        Assert.Equal(pcm.Length * 2, BitConverter.ToInt32(wav, 40));
        Assert.Equal(pcm[^1], BitConverter.ToInt16(wav, wav.Length - 2));
    }
}
