/*
 * Drives SFXManager against a recording backend and checks which voice each sound lands on, at
 * what pitch and volume, and what the listener does. The constructor starts a manager, and from
 * then on the tests mostly use SFXManager's static members, which act on that started instance.
 * What was asked for is read back from the backend's lists, indexed by voice number. Because the
 * static members share one current manager, Dispose has to destroy it so that it doesn't outlive
 * its test.
 */
using System.Numerics;
using Sandtable.Engine.Scene;
using Sandtable.Game.Render;
using Xunit;

namespace Sandtable.Game.Tests.Render;

public sealed class SfxManagerTests : IDisposable
{
    private readonly SfxRecordingBackend m_backend = new();
    private readonly SFXManager m_manager;

    public SfxManagerTests()
    {
        // These are voice counts per pool. The tests rely on Player having three and on Enemies
        // and WorldSound having two each, so changing a number here changes which sound gets cut.
        m_manager = new SFXManager(m_backend, [3, 2, 2, 1]);
        m_manager.Start();
    }

    /// <summary>
    /// The last test has already destroyed the manager when this runs, so Destroy must bear a
    /// second call.
    /// </summary>
    public void Dispose() => m_manager.Destroy();

    private static SFXManager.PlayData Data(string clip, float pitchMin = 1f, float pitchMax = 1f, float volume = 1f) =>
        new(clip) { PitchMin = pitchMin, PitchMax = pitchMax, Volume = volume };

    [Fact]
    public void FourthSoundOnThreeVoicesCutsTheFirstAndKeepsTheOthers()
    {
        SFXManager.PlaySound(SFXManager.Use.Player, Data("a"));
        SFXManager.PlaySound(SFXManager.Use.Player, Data("b"));
        SFXManager.PlaySound(SFXManager.Use.Player, Data("c"));
        SFXManager.PlaySound(SFXManager.Use.Player, Data("d"));

        // With three voices the turn goes 0, 1, 2, 0, so plays 0 and 3 share a voice.
        Assert.Equal(m_backend.plays[0].voice, m_backend.plays[3].voice);
        // Sounding() lists clips by voice, not by time, so "d" stands in the place "a" had.
        Assert.Equal(["d", "b", "c"], m_backend.Sounding());
        // The next one goes on round: it cuts the second.
        SFXManager.PlaySound(SFXManager.Use.Player, Data("e"));
        Assert.Equal(["d", "e", "c"], m_backend.Sounding());
    }

    [Fact]
    public void KindsHaveTheirOwnPools()
    {
        for (int i = 0; i < 5; i++)
            SFXManager.PlaySound(SFXManager.Use.Enemies, Data("enemy" + i));
        SFXManager.PlaySound(SFXManager.Use.Sound2D, Data("click"));

        // Enemy sounds went round their own two voices and never touched the player's or the interface's.
        Assert.Equal(["enemy4", "enemy3", "click"], m_backend.Sounding());
        // Asking for a source also takes a turn, so two calls in a row must give two different
        // voices.
        SFXSource? first = SFXManager.GetSource(SFXManager.Use.Player);
        SFXSource? second = SFXManager.GetSource(SFXManager.Use.Player);
        Assert.NotNull(first);
        Assert.NotSame(first, second);
        Assert.False(first!.isPlaying);
    }

    [Fact]
    public void SourcesAreHandedOutInTurn()
    {
        var seen = new List<SFXSource>();
        for (int i = 0; i < 6; i++)
            seen.Add(SFXManager.GetSource(SFXManager.Use.Player)!);
        Assert.Same(seen[0], seen[3]);
        Assert.Same(seen[1], seen[4]);
        Assert.Same(seen[2], seen[5]);
        Assert.Equal(3, seen.Distinct().Count());
    }

    /// <summary>
    /// Swapped bounds must give the same range as ordered ones. A NaN bound must give pitch 1
    /// exactly, even though the other bound is 1.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(0.8f, 1.2f, 0.8f, 1.2f)]
    [InlineData(1.2f, 0.8f, 0.8f, 1.2f)] // bounds given the wrong way round
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(float.NaN, 1.5f, 1f, 1f)]
    public void PitchIsDrawnBetweenTheBounds(float min, float max, float low, float high)
    {
        var pitches = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            SFXManager.PlaySound(SFXManager.Use.Player, Data("hit", min, max));
            // Read after each play, since a later sound on the same voice overwrites the recorded
            // pitch.
            pitches.Add(m_backend.voicePitch[m_backend.plays[^1].voice]);
        }
        Assert.All(pitches, p => Assert.InRange(p, low, high));
        // The draw is random, so this could fail by chance. For 40 even draws, the odds of all
        // lying within half the range are about 41 in 2^40.
        if (low < high)
            Assert.True(pitches.Max() - pitches.Min() > (high - low) * 0.5f, "pitch should vary across the range");
    }

    /// <summary>
    /// The product must end up within 0 to 1: 0.5 × 0.5 gives 0.25, 2 × 1 is held at 1, 0.5 × -3 at
    /// 0, and NaN becomes silence.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.25f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(2f, 1f, 1f)]
    [InlineData(0.5f, -3f, 0f)]
    [InlineData(float.NaN, 1f, 0f)]
    public void VolumeIsTheSoundsTimesTheGlobal(float soundVolume, float global, float expected)
    {
        SFXManager.SetVolume(global);
        SFXManager.PlaySound(SFXManager.Use.Player, Data("hit", volume: soundVolume));
        Assert.Equal(expected, m_backend.voiceVolume[m_backend.plays[^1].voice], 4);
    }

    [Fact]
    public void GlobalVolumeChangesOnlyLaterSounds()
    {
        SFXManager.PlaySound(SFXManager.Use.Player, Data("before"));
        // The voice number is kept because "after" goes to the next voice, which leaves this one's
        // recorded volume readable.
        int first = m_backend.plays[^1].voice;
        SFXManager.SetVolume(0.3f);
        SFXManager.PlaySound(SFXManager.Use.Player, Data("after"));
        Assert.Equal(1f, m_backend.voiceVolume[first]);
        Assert.Equal(0.3f, m_backend.voiceVolume[m_backend.plays[^1].voice], 4);
    }

    [Fact]
    public void NoClipPlaysNothingAndKeepsTheTurn()
    {
        SFXManager.PlaySound(SFXManager.Use.Player, new SFXManager.PlayData());
        SFXManager.PlaySound(SFXManager.Use.Player, Data(""));
        Assert.Empty(m_backend.plays);
        // Had either empty request used up a turn, this sound would land on voice 1 or 2 instead
        // of 0.
        SFXManager.PlaySound(SFXManager.Use.Player, Data("a"));
        Assert.Equal(0, m_backend.plays[0].voice);
    }

    [Fact]
    public void PositionReachesTheVoiceAndTheListenerFollowsItsTarget()
    {
        var target = new Node("camera") { Position = new Vector3(1f, 20f, -30f) };
        m_manager.ListenerTarget = target;
        // The listener takes the target's position during Update, so the step is needed before the
        // check.
        m_manager.Update();
        Assert.Equal(target.Position, m_backend.listener);

        SFXManager.PlaySound(SFXManager.Use.WorldSound, new SFXManager.PlayData("boom") { Position = new Vector3(4f, 0f, 2f) });
        SFXSource played = SFXManager.GetSource(SFXManager.Use.WorldSound)!; // the other voice
        // WorldSound has two voices: "boom" took the first and the call above the second, so this
        // call comes round to the voice that played.
        SFXSource again = SFXManager.GetSource(SFXManager.Use.WorldSound)!;
        Assert.NotSame(played, again);
        Assert.Equal(new Vector3(4f, 0f, 2f), again.position);
        Assert.Equal("boom", again.clip);
    }

    [Fact]
    public void WithoutAManagerStaticCallsDoNothing()
    {
        m_manager.Destroy();
        SFXManager.PlaySound(SFXManager.Use.Player, Data("a"));
        SFXManager.SetVolume(0.1f);
        Assert.Null(SFXManager.GetSource(SFXManager.Use.Player));
        Assert.Null(SFXManager.MergeUsedSound);
        Assert.Empty(m_backend.plays);
    }
}
