using Engine.Assets;

namespace Engine.Tests.Assets;

/// <summary>
/// The synthesised sounds as the build writes them, measured since nobody listens here: each is heard whole (starts and
/// ends in silence, so neither a play nor a loop's seam clicks), loud enough and never clipped; the two music loops last
/// half a minute with a second section that differs from the first.
/// </summary>
public sealed class BuiltSoundTests
{
    private static readonly string AudioFolder = Path.Combine(AppContext.BaseDirectory, "content", "AssetBundles", "Android", "audio");

    private static IEnumerable<(string Archive, SoundAsset Sound)> Sounds() =>
        Directory.EnumerateFiles(AudioFolder, "*.bundle", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .SelectMany(f => AssetArchive.Open(f).LoadAll().OfType<SoundAsset>().Select(s => (Path.GetRelativePath(AudioFolder, f), s)));

    private static double Db(double level) => 20 * Math.Log10(Math.Max(level, 1) / 32767.0);

    private static double Rms(ReadOnlySpan<short> samples)
    {
        double sum = 0;
        foreach (var s in samples)
        {
            sum += (double)s * s;
        }
        return Math.Sqrt(sum / Math.Max(1, samples.Length));
    }

    [Fact]
    public void Every_sound_starts_and_ends_in_silence_is_loud_enough_and_never_clips()
    {
        var faults = new List<string>();
        var count = 0;
        foreach (var (archive, sound) in Sounds())
        {
            count++;
            var samples = sound.Samples;
            var peak = samples.Max(s => Math.Abs((int)s));
            var rms = Db(Rms(samples));
            var edge = Math.Max(Math.Abs((int)samples[0]), Math.Abs((int)samples[^1]));
            if (peak >= 32767 || peak < 3277)
            {
                faults.Add($"{archive}:{sound.Name} peaks at {Db(peak):F1} dBFS");
            }
            if (rms is < -30 or > -10)
            {
                faults.Add($"{archive}:{sound.Name} is {rms:F1} dBFS loud");
            }
            if (edge > 64)
            {
                faults.Add($"{archive}:{sound.Name} starts or ends at {edge}, not in silence");
            }
        }

        Assert.True(count >= 30, $"{count} sounds built");
        Assert.Empty(faults);
    }

    [Theory]
    [InlineData("objects/music/lobby.bundle")]
    [InlineData("objects/music/match.bundle")]
    public void A_music_loop_lasts_half_a_minute_and_its_second_half_is_new_music(string archive)
    {
        var sound = Assert.Single(AssetArchive.Open(Path.Combine(AudioFolder, archive)).LoadAll().OfType<SoundAsset>());
        var samples = sound.Samples;
        var half = samples.Length / 2;

        Assert.InRange(sound.FrameCount / (double)sound.SampleRate, 30, 40);
        // A loop that repeats its first half would correlate near 1 with it.
        double dot = 0, first = 0, second = 0;
        for (int i = 0; i < half; i++)
        {
            dot += (double)samples[i] * samples[half + i];
            first += (double)samples[i] * samples[i];
            second += (double)samples[half + i] * samples[half + i];
        }
        Assert.InRange(dot / Math.Sqrt(first * second), -0.5, 0.5);
        // Both halves carry the whole band: neither section drops out.
        Assert.InRange(Db(Rms(samples.AsSpan(0, half))) - Db(Rms(samples.AsSpan(half))), -3, 3);
    }
}
