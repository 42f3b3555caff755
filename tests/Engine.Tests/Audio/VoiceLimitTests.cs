/*
 * Checks which voices the mixer drops when more want to sound than maxVoices allows. The
 * constructor lowers the static limit to four, Six starts six looping sources, and the tests read
 * the mixed level and isVirtual to see which were left out.
 */
using Handheld.Engine.Audio;

namespace Handheld.Engine.Tests.Audio;

public sealed class VoiceLimitTests : AudioTest
{
    public VoiceLimitTests() => AudioMixer.maxVoices = 4;

    public override void Dispose()
    {
        // The limit is static and would carry over into other tests if it were not restored here.
        AudioMixer.maxVoices = AudioMixer.DefaultMaxVoices;
        base.Dispose();
    }

    private static AudioSource[] Six(Func<int, int> priority, Func<int, float> volume)
    {
        var all = new AudioSource[6];
        for (int i = 0; i < 6; i++)
        {
            var s = Source(Dc(1f), loop: true);
            s.priority = priority(i);
            s.volume = volume(i);
            s.Play();
            all[i] = s;
        }
        return all;
    }

    [Fact]
    public void The_least_important_voices_are_not_mixed_but_keep_time()
    {
        // Listed most important last, so the choice cannot come from creation order.
        var s = Six(i => 60 - 10 * i, _ => 0.1f);
        var mixed = Mix(1000);
        Assert.Equal(0.4f, Left(mixed, 999), 4);
        Assert.Equal([true, true, false, false, false, false], s.Select(x => x.isVirtual));
        Assert.Equal(4, AudioMixer.realVoiceCount);
        Assert.Equal(2, AudioMixer.virtualVoiceCount);
        Assert.All(s, x => Assert.Equal(1000, x.timeSamples));

        // Room frees up: the virtual voices come back at their current position.
        s[5].Stop();
        s[4].Stop();
        var back = Mix(1024);
        Assert.False(s[0].isVirtual);
        Assert.False(s[1].isVirtual);
        // The two voices that stayed real give 0.2 at once, and the returning pair starts near
        // zero and climbs to bring the total to 0.4.
        Assert.InRange(Left(back, 0), 0.2f, 0.21f); // the returning voices fade in instead of clicking
        Assert.Equal(0.4f, Left(back, 1023), 4);
        Assert.Equal(2024, s[0].timeSamples);
    }

    [Fact]
    public void Among_equal_priorities_the_quietest_go_virtual()
    {
        var s = Six(_ => 128, i => 0.01f * (i + 1));
        var mixed = Mix(512);
        // The volumes are 0.01 to 0.06, so dropping the two quietest leaves 0.18 out of a possible
        // 0.21.
        Assert.Equal(0.03f + 0.04f + 0.05f + 0.06f, Left(mixed, 511), 4);
        Assert.Equal([true, true, false, false, false, false], s.Select(x => x.isVirtual));
    }

    [Fact]
    public void Silent_and_paused_voices_do_not_take_a_slot()
    {
        var s = Six(_ => 128, _ => 0.1f);
        s[0].mute = true;
        s[1].Pause();
        // Six voices exceed the limit, but the muted and the paused one are not counted, so the
        // other four stay real and none is marked virtual.
        Assert.Equal(0.4f, Left(Mix(512), 511), 4);
        Assert.DoesNotContain(s, x => x.isVirtual);
    }
}
