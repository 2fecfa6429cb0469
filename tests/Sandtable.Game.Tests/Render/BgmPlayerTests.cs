/*
 * Checks how background music starts, cross-fades, waits and stops, by stepping a BGMPlayer at 60
 * frames a second against a backend that records volumes, play states and start counts. PlayBGM
 * takes a track and a wait in seconds, and the fades move only when Update is called, which Run
 * does. Each track's volume is read from the backend, with the enum value used as the track index.
 * The expected numbers follow from linear fades lasting one second.
 */
using Sandtable.Game.Render;
using Xunit;

namespace Sandtable.Game.Tests.Render;

public sealed class BgmPlayerTests
{
    private const float Frame = 1f / 60f;

    private readonly SfxRecordingBackend m_backend = new();
    private readonly BGMPlayer m_player;

    public BgmPlayerTests() => m_player = new BGMPlayer(m_backend);

    private void Run(float seconds)
    {
        // Rounding keeps float error in the division from dropping a frame: 0.5 s must give 30
        // frames, not 29.
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
            m_player.Update(Frame);
    }

    private float Heard(BGMType type) => m_backend.musicVolume[(int)type];

    [Fact]
    public void FirstTrackFadesInOverOneSecond()
    {
        m_player.PlayBGM(BGMType.StartupView, 0f);
        Assert.True(m_backend.musicPlaying[0]);
        Assert.Equal(0f, Heard(BGMType.StartupView));
        Run(0.5f);
        Assert.Equal(0.5f, Heard(BGMType.StartupView), 2);
        Run(0.5f);
        Assert.Equal(1f, Heard(BGMType.StartupView), 4);
        // Running on past the end shows that the volume stays at its target and does not
        // overshoot.
        Run(2f);
        Assert.Equal(1f, Heard(BGMType.StartupView), 4);
    }

    [Fact]
    public void SwitchingTracksCrossFadesOverOneSecondAndStopsTheOldOne()
    {
        m_player.PlayBGM(BGMType.BattleView, 0f);
        Run(1.5f);
        m_player.PlayBGM(BGMType.StartBattle, 0f);

        Run(0.5f);
        Assert.Equal(0.5f, Heard(BGMType.BattleView), 2);
        Assert.Equal(0.5f, Heard(BGMType.StartBattle), 2);
        // The old track has to keep playing until its fade reaches silence; stopping it at the
        // switch would cut the sound off.
        Assert.True(m_backend.musicPlaying[(int)BGMType.BattleView]);

        Run(0.5f);
        Assert.Equal(0f, Heard(BGMType.BattleView), 4);
        Assert.Equal(1f, Heard(BGMType.StartBattle), 4);
        Assert.False(m_backend.musicPlaying[(int)BGMType.BattleView]);
        Assert.False(m_player.IsPlaying(BGMType.BattleView));
        Assert.True(m_player.IsPlaying(BGMType.StartBattle));
    }

    [Fact]
    public void AskingForThePlayingTrackChangesNothing()
    {
        m_player.PlayBGM(BGMType.BattleView, 0f);
        Run(0.4f);
        float before = Heard(BGMType.BattleView);
        m_player.PlayBGM(BGMType.BattleView, 0f);
        Assert.Equal(before, Heard(BGMType.BattleView));
        // A second start would restart the music from its beginning, so the count must stay at 1.
        // The fade also carries on, with 0.4 s and 0.6 s making the full second.
        Assert.Equal(1, m_backend.musicStarts[(int)BGMType.BattleView]);
        Run(0.6f);
        Assert.Equal(1f, Heard(BGMType.BattleView), 4);
    }

    [Fact]
    public void AWaitHoldsTheCurrentVolumeThenFadesInFromSilence()
    {
        // Home music, then battle, then back home after a 2 s wait: home faded out earlier, so it stays silent until its fade.
        m_player.PlayBGM(BGMType.StartupView, 0f);
        Run(1f);
        m_player.PlayBGM(BGMType.StartBattle, 0f);
        Run(1.5f);
        m_player.PlayBGM(BGMType.StartupView, 2f);

        // The track is started at once but silent; the wait delays only its fade. After 1.9 s it
        // is still at 0, and at 2.5 s it is half a second into the fade, near 0.5.
        Assert.True(m_backend.musicPlaying[(int)BGMType.StartupView]);
        Run(1.9f);
        Assert.Equal(0f, Heard(BGMType.StartupView));
        Assert.False(m_player.IsPlaying(BGMType.StartBattle));
        Run(0.6f);
        Assert.Equal(0.5f, Heard(BGMType.StartupView), 1);
        Run(1f);
        Assert.Equal(1f, Heard(BGMType.StartupView), 4);
    }

    /// <summary>
    /// Unlike a track that has faded out, this one still has its first volume of 1 and holds it
    /// during the wait. The fade then begins from 0, so at 2.05 s the volume is about 0.05.
    /// </summary>
    [Fact]
    public void ATrackNeverFadedKeepsItsVolumeThroughTheWait()
    {
        m_player.PlayBGM(BGMType.BattleView, 2f);
        Run(1f);
        Assert.Equal(1f, Heard(BGMType.BattleView));
        Run(1.05f);
        Assert.InRange(Heard(BGMType.BattleView), 0f, 0.1f);
    }

    [Fact]
    public void VolumeChangeDuringAFadeInJumpsThenTheFadeEndsWhereItStarted()
    {
        m_player.PlayBGM(BGMType.StartupView, 0f);
        Run(0.25f);
        m_player.SetVolume(0.4f);
        // The new volume reaches both tracks at once, including the one not playing, and overrides
        // the 0.25 or so that the fade had reached.
        Assert.Equal(0.4f, Heard(BGMType.StartupView));
        Assert.Equal(0.4f, Heard(BGMType.BattleView));
        Run(1f);
        // The running fade keeps the target it took when it began, so it ends at 1 and not at 0.4.
        Assert.Equal(1f, Heard(BGMType.StartupView), 4);

        // A later switch fades to the new volume.
        m_player.PlayBGM(BGMType.BattleView, 0f);
        Run(1f);
        Assert.Equal(0.4f, Heard(BGMType.BattleView), 4);
    }

    [Fact]
    public void ComingBackToATrackThatIsFadingOutTurnsTheFadeRound()
    {
        m_player.PlayBGM(BGMType.StartupView, 0f);
        Run(1f);
        m_player.PlayBGM(BGMType.BattleView, 0f);
        Run(0.5f);
        m_player.PlayBGM(BGMType.StartupView, 0f);
        Run(2f);

        Assert.True(m_player.IsPlaying(BGMType.StartupView));
        // The fade-out that was under way would have ended by stopping this track, so it must not
        // finish after the return.
        Assert.True(m_backend.musicPlaying[(int)BGMType.StartupView]);
        Assert.Equal(1f, Heard(BGMType.StartupView), 4);
        Assert.False(m_backend.musicPlaying[(int)BGMType.BattleView]);
    }

    [Fact]
    public void SwitchingAwayDuringAWaitCancelsTheDelayedStart()
    {
        m_player.PlayBGM(BGMType.StartupView, 2f);
        Run(0.5f);
        m_player.PlayBGM(BGMType.BattleView, 0f);
        // The run goes to 3.5 s, well past the 2 s at which the cancelled fade would have begun.
        Run(3f);
        Assert.False(m_backend.musicPlaying[(int)BGMType.StartupView]);
        Assert.Equal(0f, Heard(BGMType.StartupView), 4);
        Assert.Equal(1f, Heard(BGMType.BattleView), 4);
    }

    /// <summary>
    /// NaN needs its own row because comparisons with it are false, so a plain test for zero or
    /// less would let it through and spoil the volume.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void NoTimeMovesNoFade(float dt)
    {
        m_player.PlayBGM(BGMType.StartupView, 0f);
        for (int i = 0; i < 100; i++)
            m_player.Update(dt);
        Assert.Equal(0f, Heard(BGMType.StartupView));
    }

    [Fact]
    public void AHostWithFewerTracksIgnoresTheMissingOnes()
    {
        // With a single track, the StartBattle index lies outside the backend. Playing and
        // updating must not throw, track 0 must not start in its place, and the missing track's
        // volume reads as 0.
        var backend = new SfxRecordingBackend(musicTracks: 1);
        var player = new BGMPlayer(backend);
        player.PlayBGM(BGMType.StartBattle, 0f);
        player.Update(2f);
        Assert.False(backend.musicPlaying[0]);
        Assert.Equal(0f, player.Volume(BGMType.StartBattle));
    }
}
