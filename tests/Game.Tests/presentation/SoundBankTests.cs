/*
 * Checks the synthesised sound bank: its names, lengths, loudness, loop seams, repeatability and
 * export to WAV files. SoundBankFixture builds the bank twice and xUnit shares that one fixture
 * among the tests of the class, so they must treat the clips as read-only. The theories take their
 * names from Clips, Loops and Music and look each one up in the first bank; the second serves for
 * comparison. Channel, Rms and TypicalStep do the measuring.
 */
using System.Reflection;
using Cellblast.Engine;

namespace Cellblast.Game.Tests;

/// <summary>Builds the bank twice, once for the tests to look at and once to compare against.</summary>
public sealed class SoundBankFixture
{
    public SoundBank Bank { get; } = SoundBank.Build();
    public SoundBank SecondBuild { get; } = SoundBank.Build();
}

public sealed class SoundBankTests(SoundBankFixture fixture) : IClassFixture<SoundBankFixture>
{
    /// <summary>Every clip with the length it must have, in seconds.</summary>
    public static TheoryData<string, double, double> Clips => new()
    {
        { SoundNames.BombPlace, 0.15, 0.6 },
        { SoundNames.FuseTick0, 0.05, 0.4 },
        { SoundNames.FuseTick1, 0.05, 0.4 },
        { SoundNames.FuseTick2, 0.05, 0.4 },
        { SoundNames.FuseTick3, 0.05, 0.4 },
        { SoundNames.BlastStart, 1.0, 3.0 },
        { SoundNames.BlastStartAtomic, 2.0, 5.0 },
        { SoundNames.BlastCrackle1, 0.3, 1.2 },
        { SoundNames.BlastCrackle2, 0.3, 1.2 },
        { SoundNames.BlastCrackle3, 0.3, 1.2 },
        { SoundNames.BombKick1, 0.1, 0.5 },
        { SoundNames.BombKick2, 0.1, 0.5 },
        { SoundNames.BombThrow, 0.2, 0.8 },
        { SoundNames.BlockHit, 0.1, 0.6 },
        { SoundNames.BlockCrack, 0.3, 1.2 },
        { SoundNames.PickupGood, 0.3, 1.2 },
        { SoundNames.PickupBad, 0.4, 1.5 },
        { SoundNames.Death1, 0.5, 1.5 },
        { SoundNames.Death2, 0.5, 1.5 },
        { SoundNames.Laugh1, 0.6, 2.0 },
        { SoundNames.Laugh2, 0.6, 2.0 },
        { SoundNames.Laugh3, 0.6, 2.0 },
        { SoundNames.Voice1, 0.2, 1.0 },
        { SoundNames.Voice2, 0.2, 1.0 },
        { SoundNames.ShieldBreak, 0.4, 1.5 },
        { SoundNames.SkillRocket, 1.0, 2.5 },
        { SoundNames.SkillTornado, 2.0, 3.0 },
        { SoundNames.SkillStamp, 0.6, 1.5 },
        { SoundNames.SkillPlague, 1.0, 2.0 },
        { SoundNames.CountdownTick, 0.08, 0.4 },
        { SoundNames.StartSignal, 0.4, 1.5 },
        { SoundNames.CameraTurn, 0.15, 0.6 },
        { SoundNames.Click, 0.02, 0.15 },
        { SoundNames.Click2, 0.02, 0.15 },
        { SoundNames.Message, 0.3, 1.0 },
        { SoundNames.SkillPopUp, 0.2, 0.8 },
        { SoundNames.SkillPressed, 0.1, 0.5 },
        { SoundNames.NoMoney, 0.2, 0.8 },
        { SoundNames.ShelfPop, 0.2, 0.8 },
        { SoundNames.ResultScore, 0.5, 2.0 },
        { SoundNames.ResultWin, 1.0, 3.0 },
        { SoundNames.ResultNothing, 1.0, 3.0 },
        { SoundNames.Fireworks, 1.5, 4.0 },
        { SoundNames.ArenaShow, 1.5, 4.0 },
        { SoundNames.FireLoop, 2.0, 6.0 },
        { SoundNames.Alarm, 0.8, 4.0 },
        { SoundNames.DoorClose, 0.4, 1.5 },
        { SoundNames.MusicMenu, 16, 30 },
        { SoundNames.MusicStartUp, 16, 30 },
        { SoundNames.MusicArena1, 16, 30 },
        { SoundNames.MusicArena2, 16, 30 },
        { SoundNames.MusicArena3, 16, 30 },
        { SoundNames.MusicArena4, 16, 30 },
        { SoundNames.MusicArena5, 16, 30 },
        { SoundNames.MusicArena6, 16, 30 },
        { SoundNames.MusicArena7, 16, 30 },
        { SoundNames.MusicArena8, 16, 30 },
        { SoundNames.MusicArena9, 16, 30 },
        { SoundNames.MusicArena10, 16, 30 },
        { SoundNames.MusicArena11, 16, 30 },
        { SoundNames.MusicArena12, 16, 30 },
        { SoundNames.MusicArena13, 16, 30 },
        { SoundNames.MusicArena14, 16, 30 },
        { SoundNames.MusicArena15, 16, 30 },
    };

    public static TheoryData<string> Loops => [.. SoundNames.Loops];

    /// <summary>
    /// The two fixed tracks plus whatever ArenaMusic lists, so an arena track added there is put
    /// through the stereo check without a change here.
    /// </summary>
    public static TheoryData<string> Music => [SoundNames.MusicMenu, SoundNames.MusicStartUp, .. SoundNames.ArenaMusic];

    [Fact]
    public void The_bank_holds_exactly_the_named_clips()
    {
        // Reads the public constants by reflection; IsLiteral leaves out static readonly fields
        // such as lists. The cast requires each public constant in SoundNames to be a string.
        var constants = typeof(SoundNames).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).Order().ToList();
        var listed = Clips.Select(row => (string)row[0]).Order().ToList();
        var built = fixture.Bank.Clips.Select(c => c.Name).Order().ToList();

        // The sorted lists must match entry for entry, so a missing, extra or doubled name fails.
        // A new sound therefore needs a constant, a clip in the bank and a row in Clips.
        Assert.Equal(constants, built);
        Assert.Equal(constants, listed);
        Assert.All(SoundNames.MusicClipList.Concat(SoundNames.Loops).Concat(SoundNames.FuseTicks),
            name => Assert.NotNull(fixture.Bank.Get(name)));
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void A_clip_is_audible_within_full_scale_and_as_long_as_it_should_be(string name, double minSeconds, double maxSeconds)
    {
        var clip = fixture.Bank[name];

        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        // RMS measures loudness over the whole clip, so one loud click in a silent clip does not
        // pass as it would by peak alone.
        Assert.True(Rms(clip.Samples) > 0.03, $"{name} is nearly silent (RMS {Rms(clip.Samples):0.000})");
        double peak = clip.Samples.Max(Math.Abs);
        // The upper limit keeps a margin below full scale at 1.0, and the lower one rejects clips
        // that are far too quiet at their loudest.
        Assert.InRange(peak, 0.3, 0.99);
        // The peak check alone would miss a stray NaN, since Max passes over NaN when there are
        // other numbers.
        Assert.All(clip.Samples, s => Assert.False(float.IsNaN(s)));
    }

    [Theory]
    [MemberData(nameof(Music))]
    public void Music_is_stereo_at_the_music_rate(string name)
    {
        var clip = fixture.Bank[name];

        Assert.Equal(2, clip.Channels);
        Assert.Equal(SoundBank.MusicRate, clip.SampleRate);
        // Both channels carry sound, and they are not copies of each other.
        var left = Channel(clip, 0);
        var right = Channel(clip, 1);
        Assert.True(Rms(left) > 0.03 && Rms(right) > 0.03);
        // Guards against a mono piece written twice, which would pass the channel count and both
        // loudness checks.
        Assert.False(left.SequenceEqual(right));
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_runs_from_its_end_into_its_start_without_a_jump(string name)
    {
        var clip = fixture.Bank[name];
        // Channels are measured apart because neighbouring values in a stereo clip belong to
        // different sides, and the step between them says nothing about a jump.
        for (int channel = 0; channel < clip.Channels; channel++)
        {
            var samples = Channel(clip, channel);
            // When the clip repeats, the first sample follows straight after the last, so their
            // difference is the step heard at the seam.
            double seam = Math.Abs(samples[0] - samples[^1]);
            Assert.True(seam <= TypicalStep(samples),
                $"{name} channel {channel}: the seam jumps by {seam:0.0000}, steps inside the clip are up to {TypicalStep(samples):0.0000}");
        }
    }

    [Fact]
    public void The_seam_check_catches_a_loop_cut_in_the_middle_of_a_note()
    {
        // A steady tone cut at a quarter cycle jumps from its peak back to zero.
        var samples = Enumerable.Range(0, 44100 + 25).Select(i => (float)(0.5 * Math.Sin(2 * Math.PI * 441 * i / 44100.0))).ToArray();
        // A cycle is 100 samples, so the last sample is 24 into a new one, at about 0.499, while
        // the first is 0. Steps inside the tone reach about 0.031, so the seam stands far above
        // the limit.
        Assert.True(Math.Abs(samples[0] - samples[^1]) > TypicalStep(samples));
    }

    [Fact]
    public void Two_builds_give_the_same_samples()
    {
        // Samples are compared exactly, with no tolerance, so noise drawn from an unseeded
        // generator would fail here.
        foreach (var clip in fixture.Bank.Clips)
        {
            var again = fixture.SecondBuild[clip.Name];
            Assert.Equal(clip.SampleRate, again.SampleRate);
            Assert.Equal(clip.Channels, again.Channels);
            Assert.True(clip.Samples.AsSpan().SequenceEqual(again.Samples), $"{clip.Name} differs between builds");
        }
    }

    [Fact]
    public void The_arena_tracks_are_different_pieces()
    {
        var tracks = SoundNames.ArenaMusic.Select(n => fixture.Bank[n]).ToList();
        // With very few tracks the comparison of lengths would prove little, so a minimum comes
        // first.
        Assert.True(tracks.Count >= 4);
        // Different tempos and lengths of loop make different clip lengths.
        Assert.Equal(tracks.Count, tracks.Select(t => t.Frames).Distinct().Count());
    }

    [Fact]
    public void Dump_writes_every_clip_as_a_wav_file()
    {
        // The random suffix keeps test runs at the same time out of each other's folder.
        string dir = Path.Combine(Path.GetTempPath(), "cellblast-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            var files = fixture.Bank.Dump(dir);

            Assert.Equal(fixture.Bank.Clips.Count, files.Count);
            var clip = fixture.Bank[SoundNames.BombPlace];
            var bytes = File.ReadAllBytes(Path.Combine(dir, SoundNames.BombPlace + ".wav"));
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            // A 44-byte header and two bytes for each 16-bit sample: 1000 samples make 2044 bytes.
            // Samples holds the values of all channels, so there is no further factor for stereo.
            Assert.Equal(44 + clip.Samples.Length * 2, bytes.Length);
        }
        finally
        {
            // If the dump fails before making the folder, deleting it would throw as well and hide
            // the first error.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_dump_command_reports_a_folder_it_cannot_write()
    {
        // A folder cannot be made beneath a plain file, so this forces the failure without
        // depending on permissions.
        string blocker = Path.Combine(Path.GetTempPath(), "cellblast-not-a-folder-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "a file where the folder should go");
        try
        {
            var output = new StringWriter();
            // The failure must come back as exit code 1 with a message on the given writer; an
            // exception escaping the command would fail the test.
            Assert.Equal(1, SoundBank.DumpSounds(Path.Combine(blocker, "sounds"), output));
            Assert.Contains("Could not write sounds", output.ToString());
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    /// <summary>
    /// Samples are interleaved, so channel 1 of a stereo clip is made of values 1, 3, 5 and so on.
    /// </summary>
    static float[] Channel(AudioClip clip, int channel)
        => [.. Enumerable.Range(0, clip.Frames).Select(i => clip.Samples[i * clip.Channels + channel])];

    /// <summary>
    /// Each sample is widened to double before squaring, which keeps the long sum accurate. An
    /// empty clip gives NaN, which fails the comparisons with 0.03.
    /// </summary>
    static double Rms(IReadOnlyCollection<float> samples) => Math.Sqrt(samples.Sum(s => (double)s * s) / samples.Count);

    /// <summary>The step between neighbouring samples that 99.9 % of the clip stays under.</summary>
    static double TypicalStep(float[] samples)
    {
        // Needs at least two samples, since one sample has no step to measure.
        var steps = new double[samples.Length - 1];
        for (int i = 1; i < samples.Length; i++) steps[i - 1] = Math.Abs(samples[i] - samples[i - 1]);
        Array.Sort(steps);
        // Passing over the largest 0.1 % stops a few sharp attacks from raising the limit for the
        // seam. For 44,124 steps this is index 44,079 of the sorted list.
        return steps[(int)(steps.Length * 0.999)];
    }
}
