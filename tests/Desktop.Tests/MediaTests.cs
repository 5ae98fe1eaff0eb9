/*
 * Checks the game's sound clips, the WAV reader and the playing rules of the audio backends. The
 * clip tests read the real files of the assets folder through WavFile and measure their samples
 * for length, loudness and clicks, so a replaced sound file can fail them with no change in code.
 * The reader tests build small WAV files in memory, whole, padded or cut short. The backend tests
 * need no sound device: one checks a plain calculation and the other moves a clock by hand.
 */
using System.Buffers.Binary;
using ReefBounce.Desktop;
using ReefBounce.Platform;

namespace ReefBounce.Desktop.Tests;

public class SoundFileTests
{
    private static string SoundFolder => Path.Combine(AssetPaths.FindAssetsRoot(), "Resources", "Sound");

    /// <summary>Every clip, and how long it may be; the first four are named by the creature templates.</summary>
    public static TheoryData<string, double, double> Clips => new()
    {
        { "Tap", 0.03, 0.2 },
        { "Start", 0.3, 1.0 },
        { "Bounce", 0.1, 0.5 },
        { "Swim", 1.0, 4.0 },
        { "Bite", 0.1, 0.4 },
        { "Coin", 0.2, 0.8 },
        { "Star", 0.4, 1.5 },
        { "Click", 0.02, 0.1 },
        { "Fanfare", 1.0, 3.0 },
        { "Fail", 0.6, 2.0 },
        { "RouletteTick", 0.01, 0.08 },
    };

    /// <summary>
    /// A clip is checked only if it is listed in Clips; the other tests over all clips take their
    /// names from the same list.
    /// </summary>
    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_clip_is_a_16_bit_wav_of_a_sensible_length_peaking_just_below_full_scale(string name, double shortest, double longest)
    {
        var bytes = File.ReadAllBytes(Path.Combine(SoundFolder, name + ".wav"));
        var wav = WavFile.Read(bytes);
        Assert.NotNull(wav);
        Assert.Equal((1, 44100, 16), (wav!.Channels, wav.SampleRate, wav.BitsPerSample));
        Assert.InRange(wav.Length, shortest, longest);

        var samples = wav.Samples16(bytes);
        var peak = samples.Max(MathF.Abs);
        // Peak level in decibels below full scale: the allowed -6.5 to -2.5 dB is a peak between
        // about 0.47 and 0.75.
        var peakDb = 20 * Math.Log10(peak);
        Assert.InRange(peakDb, -6.5, -2.5); // loud, and never at full scale
        Assert.DoesNotContain(samples, s => s <= -1f || s >= 32767f / 32768f);
    }

    [Fact]
    public void The_swimming_loop_runs_from_its_end_into_its_start_without_a_jump()
    {
        var bytes = File.ReadAllBytes(Path.Combine(SoundFolder, "Swim.wav"));
        var samples = WavFile.Read(bytes)!.Samples16(bytes);
        // The size of the step between each two neighbouring samples, sorted so that a high but
        // usual step can be read off.
        var steps = new List<float>();
        for (var i = 1; i < samples.Length; i++)
            steps.Add(MathF.Abs(samples[i] - samples[i - 1]));
        steps.Sort();
        // The 90th percentile rather than the largest step, so that a few steep places in the loop
        // do not excuse a jump at its seam.
        var typical = steps[steps.Count * 9 / 10];
        // When the loop repeats, the first sample follows directly on the last, so their
        // difference is one more step of the wave.
        Assert.True(MathF.Abs(samples[0] - samples[^1]) <= typical, "the seam is no bigger a step than most steps inside the loop");
    }

    [Fact]
    public void The_swimming_loop_begins_where_its_wave_crosses_zero_so_the_launch_does_not_click()
    {
        var bytes = File.ReadAllBytes(Path.Combine(SoundFolder, "Swim.wav"));
        var samples = WavFile.Read(bytes)!.Samples16(bytes);
        Assert.True(MathF.Abs(samples[0]) < 0.01f, $"the loop starts at {samples[0]:F3}, out of silence at once");
    }

    [Fact]
    public void One_shots_start_and_end_in_silence_so_they_never_click()
    {
        // Swim is left out because it loops: its end has to meet its start, not silence.
        foreach (var name in Clips.Select(c => (string)c[0]).Where(n => n != "Swim"))
        {
            var bytes = File.ReadAllBytes(Path.Combine(SoundFolder, name + ".wav"));
            var samples = WavFile.Read(bytes)!.Samples16(bytes);
            Assert.True(MathF.Abs(samples[0]) < 0.01f && MathF.Abs(samples[^1]) < 0.01f, name);
        }
    }

    /// <summary>
    /// No clip breaks off inside itself either: where the wave suddenly leaves its course (a note cut dead, the next
    /// one starting from nothing) the ear hears a click. How sharply the wave bends at a sample (its second
    /// difference) is held against how it bends in the 2 ms around it.
    /// </summary>
    [Fact]
    public void No_clip_has_a_break_in_its_wave_that_would_click()
    {
        const int around = 88; // 2 ms
        foreach (var name in Clips.Select(c => (string)c[0]))
        {
            var bytes = File.ReadAllBytes(Path.Combine(SoundFolder, name + ".wav"));
            var samples = WavFile.Read(bytes)!.Samples16(bytes);
            // The first and last entries stay 0, since a second difference needs a neighbour on
            // both sides.
            var bend = new float[samples.Length];
            for (var i = 1; i < samples.Length - 1; i++)
                bend[i] = MathF.Abs(samples[i + 1] - 2 * samples[i] + samples[i - 1]);
            // Starts and stops 88 samples from the ends, so that the ranges taken around i stay
            // inside the array.
            for (var i = around; i < samples.Length - around; i++)
            {
                // Bends under 0.06 pass without a comparison, which also spares the sort below for
                // them.
                if (bend[i] < 0.06f)
                    continue;
                // Leaves out the two samples on each side of i as well as i itself: a break also
                // shows in the second differences next to it, and would raise the value it is
                // measured against.
                var near = bend[(i - around)..(i - 2)].Concat(bend[(i + 3)..(i + around)]).Order().ToArray();
                // 86 values before and 85 after make 171, so this is entry 153 of the sorted
                // values, their 90th percentile.
                var usual = near[near.Length * 9 / 10];
                // Only a bend more than six times the usual one nearby is a break, so a clip that
                // is rough all over, like noise, can pass.
                Assert.True(bend[i] <= 6 * usual, $"{name}: the wave breaks at {i * 1000.0 / 44100:F1} ms ({bend[i]:F3} against {usual:F3} around it)");
            }
        }
    }
}

public class WavFileTests
{
    /// <summary>
    /// Builds a WAV file with a 44-byte header and samples that are all zero. Format and bits are
    /// free, so that a test can also ask for a file the reader must refuse.
    /// </summary>
    private static byte[] Wav(int channels, int rate, int bits, int frames, bool extraChunk, int format = 1)
    {
        var data = frames * channels * bits / 8;
        var extra = extraChunk ? 8 + 3 + 1 : 0; // an odd-sized chunk and its pad byte
        var bytes = new byte[44 + extra + data];
        "RIFF"u8.CopyTo(bytes);
        // The RIFF size counts what follows it, so it leaves out the first 8 bytes.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        "WAVE"u8.CopyTo(bytes.AsSpan(8));
        "fmt "u8.CopyTo(bytes.AsSpan(12));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), rate);
        // Bytes per second: 22050 Hz, 2 channels and 16 bits give 88200.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), rate * channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), (short)(channels * bits / 8));
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), (short)bits);
        // 12 bytes of RIFF header and 24 of the fmt chunk come first; the next chunk starts here.
        var at = 36;
        if (extraChunk)
        {
            "LIST"u8.CopyTo(bytes.AsSpan(at));
            // The size field says 3 although 4 bytes follow, because the pad byte is not counted.
            // A reader that forgets the pad looks for the data chunk one byte too early.
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at + 4), 3);
            at += extra;
        }
        "data"u8.CopyTo(bytes.AsSpan(at));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at + 4), data);
        return bytes;
    }

    [Fact]
    public void The_length_comes_from_the_header_past_other_chunks_and_their_padding()
    {
        var wav = WavFile.Read(Wav(channels: 2, rate: 22050, bits: 16, frames: 11025, extraChunk: true));
        Assert.NotNull(wav);
        // 11025 frames at 22050 a second last half a second; the second channel adds bytes but no
        // time.
        Assert.Equal(0.5, wav!.Length, 6);
        Assert.Equal(11025, wav.FrameCount);
    }

    /// <summary>A WAV file with a chunk of <paramref name="chunkBytes"/> in front of its data, cut to <paramref name="keep"/> bytes.</summary>
    private static byte[] WavWithChunk(int chunkBytes, int frames, int? keep = null)
    {
        var plain = Wav(channels: 1, rate: 8000, bits: 16, frames: frames, extraChunk: false);
        var chunk = new byte[8 + chunkBytes];
        "junk"u8.CopyTo(chunk);
        BinaryPrimitives.WriteInt32LittleEndian(chunk.AsSpan(4), chunkBytes);
        // Byte 36 is the border between the fmt and data chunks, so the new chunk goes in there.
        // An even chunkBytes needs no pad byte; the cases use 2000 and 10.
        var bytes = plain[..36].Concat(chunk).Concat(plain[36..]).ToArray();
        return keep is int k ? bytes[..k] : bytes;
    }

    /// <summary>
    /// In the file cut to 3000 bytes the samples start at byte 62, so 2938 bytes are left of the
    /// 8000 promised. The one cut to 600 ends inside the junk chunk, before its data chunk at byte
    /// 2044.
    /// </summary>
    public static TheoryData<string, byte[]> Files => new()
    {
        { "plain", Wav(channels: 2, rate: 22050, bits: 16, frames: 11025, extraChunk: true) },
        { "a long chunk in front of the data", WavWithChunk(chunkBytes: 2000, frames: 4000) },
        { "data cut short by the end of the file", WavWithChunk(chunkBytes: 10, frames: 4000, keep: 3000) },
        { "a header cut short", WavWithChunk(chunkBytes: 2000, frames: 10, keep: 600) },
        { "not a sound", "not a sound at all, but long enough to be read in pieces"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_read_by_its_header_alone_says_what_the_whole_file_says(string what, byte[] bytes)
    {
        // A new GUID in the name keeps test runs at the same time out of each other's files.
        var path = Path.Combine(Path.GetTempPath(), $"reefbounce-wav-{Guid.NewGuid():N}.wav");
        File.WriteAllBytes(path, bytes);
        try
        {
            // The results come from two separate reads, so they must be equal by value; two nulls
            // also count, so a file that both ways refuse passes.
            Assert.True(WavFile.Read(bytes) == WavFile.Read(path), what);
        }
        finally
        {
            // Runs even when the assertion throws, so a failed case leaves no file behind.
            File.Delete(path);
        }
    }

    [Fact]
    public void What_is_not_integer_pcm_wave_is_refused()
    {
        Assert.Null(WavFile.Read("not a sound at all"u8.ToArray()));
        Assert.Null(WavFile.Read(Wav(1, 44100, 16, 10, false, format: 3))); // float samples
        Assert.Null(WavFile.Read(Wav(1, 44100, 12, 10, false)));
        // 30 bytes end inside the fmt chunk, which runs from byte 12 to 36.
        var truncated = Wav(1, 44100, 16, 10, false)[..30];
        Assert.Null(WavFile.Read(truncated));
    }
}

public class SoundBackendTests
{
    /// <summary>
    /// Half the volume, held between 0 and 1: 5 would give 2.5 and becomes 1, and -1 becomes 0. NaN
    /// and infinity are silent, so infinity is not treated as very loud.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f)]     // the grab and the bounce, at twice their source's volume, sound at the clip's own level
    [InlineData(1f, 0.5f)]
    [InlineData(0.6f, 0.3f)] // the swimming loop
    [InlineData(5f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void A_volume_plays_at_half_gain_so_the_loudest_request_does_not_clip(float volume, float gain)
    {
        Assert.Equal(gain, RaylibAudioBackend.Gain(volume));
    }

    [Fact]
    public void Without_a_sound_device_a_voice_still_lasts_as_long_as_its_clip()
    {
        Run.Start(new RunOptions());
        var now = 0.0;
        // The backend reads the time through this function, which captures the variable, so each
        // assignment to now moves its clock.
        var silent = new SilentAudioBackend(() => now);
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        var tapFile = Path.Combine(AssetPaths.FindAssetsRoot(), "Resources", "Sound", "Tap.wav");
        var tap = new SoundClip("Sound/Tap", tapFile);
        var length = WavFile.Read(tapFile)!.Length;

        silent.StartVoice(source, tap, 1f, loop: false);
        // The voice was started at time 0, so 90% of the length is still inside the clip and 110%
        // is past its end.
        now = length * 0.9;
        Assert.True(silent.IsVoicePlaying(source));
        now = length * 1.1;
        Assert.False(silent.IsVoicePlaying(source));

        silent.StartVoice(source, tap, 1f, loop: true);
        // Far beyond the clip, which is at most 0.2 seconds long: a looping voice ends only
        // through StopVoice.
        now = 100;
        Assert.True(silent.IsVoicePlaying(source));
        silent.StopVoice(source);
        Assert.False(silent.IsVoicePlaying(source));

        // A clip whose length cannot be known plays until it is stopped.
        silent.StartVoice(source, new SoundClip("Sound/Made", null), 1f, loop: false);
        now = 1000;
        Assert.True(silent.IsVoicePlaying(source));
    }
}
