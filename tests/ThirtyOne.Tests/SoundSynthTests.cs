/*
 * Checks the samples that SoundSynth.Render makes for length, loudness, quiet ends, repeatability
 * and difference from one another, with Peak as the measure of loudness.
 */
using ThirtyOne.Ui;

namespace ThirtyOne.Tests;

public class SoundSynthTests
{
    const double FullScale = short.MaxValue;

    public static TheoryData<SoundEffect> Effects => new(Enum.GetValues<SoundEffect>());

    [Theory]
    [MemberData(nameof(Effects))]
    public void EffectIsShortUnclippedAndFadesAtBothEnds(SoundEffect effect)
    {
        short[] samples = SoundSynth.Render(effect);

        double seconds = (double)samples.Length / SoundSynth.SampleRate;
        Assert.InRange(seconds, 0.020, 1.2);
        Assert.InRange(Peak(samples), 1, 0.8 * FullScale);

        // Samples per millisecond. The tail check spans one millisecond but the head check only a
        // tenth of it, so an effect may start sharply.
        int oneMs = SoundSynth.SampleRate / 1000;
        Assert.True(Peak(samples.AsSpan(samples.Length - oneMs)) < 0.01 * FullScale, "tail is not silent");
        Assert.True(Peak(samples.AsSpan(0, oneMs / 10)) < 0.01 * FullScale, "head is not silent");

        Assert.Equal(samples, SoundSynth.Render(effect));
    }

    [Fact]
    public void EveryEffectSoundsDifferent()
    {
        var renders = Enum.GetValues<SoundEffect>().Select(SoundSynth.Render).ToArray();

        Assert.Equal(11, renders.Length);
        // Starting b after a compares each pair once: 11 effects give 55 pairs.
        for (int a = 0; a < renders.Length; a++)
            for (int b = a + 1; b < renders.Length; b++)
                Assert.False(renders[a].AsSpan().SequenceEqual(renders[b]), $"{(SoundEffect)a} equals {(SoundEffect)b}");
    }

    static int Peak(ReadOnlySpan<short> samples)
    {
        int peak = 0;
        // The cast to int matters because Math.Abs on a short of -32768 would overflow.
        foreach (short s in samples)
            peak = Math.Max(peak, Math.Abs((int)s));
        return peak;
    }
}
