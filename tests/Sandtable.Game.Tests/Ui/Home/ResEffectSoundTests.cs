/*
 * Follows the sounds and counter bursts of ResEffect against a recording audio backend, with no
 * real sound output. Tests publish a ResAddMessage, advance the scene by fixed amounts and look at
 * the voices, the clips played and the bursts collected from the Burst event. The waits are worked
 * out from the MoveTime and VfxLifetime set in the constructor, so changing either value moves the
 * moments at which the assertions hold.
 */
using System.Numerics;
using Sandtable.Engine.Ui;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Render;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Tests.Render;
using Sandtable.Game.Ui.Home;

namespace Sandtable.Game.Tests.Ui.Home;

/// <summary>What a reward sounds like and how its counters burst: rattles while counting, one-shots, the rank's landing.</summary>
public sealed class ResEffectSoundTests : IDisposable
{
    /// <summary>
    /// Negative infinity stands for no position given; the effect then uses its own starting point.
    /// </summary>
    private static readonly Vector3 DefaultStart = new(float.NegativeInfinity);

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so scene, recordings and bursts
    /// start empty.
    /// </summary>
    private readonly UiScene m_scene = new();
    private readonly SfxRecordingBackend m_audio = new();
    private readonly SFXManager m_sfx;
    private readonly ResEffect m_effect;
    private readonly List<(ResKind kind, bool start)> m_bursts = new();

    public ResEffectSoundTests()
    {
        m_sfx = new SFXManager(m_audio);
        m_sfx.Start();
        // The callback answers which field cell is free; -1 means none, and the soldiers below
        // bring their own cells.
        m_effect = new ResEffect(m_scene.UserData, () => -1) { MoveTime = 0.6f, VfxLifetime = 0.4f };
        m_effect.Burst += (kind, start) => m_bursts.Add((kind, start));
    }

    public void Dispose()
    {
        // The effect goes first, since its disposal stops rattles that still play through the
        // sound manager.
        m_effect.Dispose();
        m_sfx.Destroy();
        m_scene.Dispose();
    }

    private static ResAddMessage Reward(int coin = 0, int gem = 0, int icons = 20, int rank = 0, List<SoldierData>? soldiers = null) =>
        new(coin, gem, icons, DefaultStart, rank, false, soldiers);

    /// <summary>
    /// Gives the soldiers consecutive cells from 20 on, so n = 3 fills 20, 21 and 22 and no two
    /// share one.
    /// </summary>
    private static List<SoldierData> Soldiers(int n) =>
        Enumerable.Range(0, n).Select(i => new SoldierData(SoldierType.JianShi, 1, 20 + i)).ToList();

    [Fact]
    public void TheCoinRattleLoopsWhileCountingThenFadesOutAndTheOverSoundPlays()
    {
        m_scene.Publish(Reward(coin: 300, icons: 20));
        // The counter starts a quarter of the burst before the first icon lands (0.8 s).
        UiScene.Run(0.75f);
        // Checks at 0.75 s and 0.85 s enclose the start of the count at 0.8 s.
        Assert.Null(m_effect.coinAudioPerfab.source);

        UiScene.Run(0.1f);
        SFXSource rattle = m_effect.coinAudioPerfab.source!;
        Assert.Equal(SoundNames.CoinCount, m_audio.voiceClips[rattle.voice]);
        Assert.True(m_audio.voiceLoop[rattle.voice]);
        Assert.Equal(1f, m_audio.voiceVolume[rattle.voice]);
        Assert.Contains((ResKind.Coin, true), m_bursts);
        Assert.Equal(0, m_audio.Played(SoundNames.Coin));

        // Counted up after 0.1 + 19 × 15 ms: the burst stops, the over sound plays, the rattle fades over half a second.
        UiScene.Run(0.4f);
        Assert.Contains((ResKind.Coin, false), m_bursts);
        Assert.Equal(1, m_audio.Played(SoundNames.Coin));
        // The count ends at about 0.8 + 0.385 = 1.185 s and this is 1.25 s, so the fade has begun
        // but is far from done. The wide range keeps the check independent of the exact frame.
        Assert.InRange(m_audio.voiceVolume[rattle.voice], 0.05f, 0.95f);
        Assert.True(rattle.isPlaying);
        UiScene.Run(0.5f);
        Assert.False(rattle.isPlaying);
        Assert.Equal(0f, m_audio.voiceVolume[rattle.voice]);
    }

    [Fact]
    public void ASecondRewardRestartsTheSameRattleAndGemsHaveTheirOwn()
    {
        // 40 icons count for 0.1 + 39 × 15 ms = 0.685 s, from 0.8 s to about 1.485 s, so the first
        // rattle is still running when the second reward is published at 1 s.
        m_scene.Publish(Reward(coin: 100, icons: 40));
        UiScene.Run(1f);
        SFXSource rattle = m_effect.coinAudioPerfab.source!;
        m_scene.Publish(Reward(coin: 100, gem: 5, icons: 40));
        UiScene.Run(1f);

        Assert.Same(rattle, m_effect.coinAudioPerfab.source);
        Assert.Equal(2, m_audio.plays.Count(p => p.clip == SoundNames.CoinCount && p.voice == rattle.voice));
        // The second count starts at about 1.8 s, inside the first one's half-second fade. Full
        // volume shows that the restart ended that fade.
        Assert.Equal(1f, m_audio.voiceVolume[rattle.voice]);
        Assert.NotEqual(rattle.voice, m_effect.gemAudioPerfab.source!.voice);
        Assert.Equal(SoundNames.GemCount, m_audio.voiceClips[m_effect.gemAudioPerfab.source.voice]);
        UiScene.Run(2f);
        Assert.Equal(1, m_audio.Played(SoundNames.GemOver));
        Assert.False(rattle.isPlaying);
    }

    /// <summary>
    /// Four cards have three gaps in 0.45 s, or 0.15 s a gap; a fifth card makes it 0.6 s and
    /// crosses the half second.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(4, false)] // 0.45 s of spread: too short for a rattle
    [InlineData(5, true)]
    public void SoldiersRattleOnlyWhenTheirCardsTakeLongerThanHalfASecond(int soldiers, bool rattles)
    {
        m_scene.Publish(Reward(soldiers: Soldiers(soldiers)));
        UiScene.Run(0.85f);

        Assert.Contains((ResKind.Soldier, true), m_bursts);
        // A source that was never created is null and counts as not playing, which is what the
        // short cases expect.
        Assert.Equal(rattles, m_effect.soldierAudioPerfab.source?.isPlaying == true);
        UiScene.Run(2f);
        Assert.Contains((ResKind.Soldier, false), m_bursts);
        Assert.Equal(1, m_audio.Played(SoundNames.SoldierOver));
        Assert.False(m_effect.soldierAudioPerfab.isPlaying);
    }

    /// <summary>
    /// A gain takes off after 1 s and a loss after 0.5 s. The checks sit 0.05 s either side of that
    /// moment.
    /// </summary>
    [Theory]
    [InlineData(30, 1f)]
    [InlineData(-30, 0.5f)]
    public void TheRankFlightSoundsAtTakeOffAndLandingAndTheCounterBurstsAndPunches(int change, float takeOff)
    {
        m_scene.Player.rankScore = 190;
        int newScore = 190 + change;

        m_scene.Publish(Reward(rank: change));
        UiScene.Run(takeOff - 0.05f);
        Assert.Equal(0, m_audio.Played(SoundNames.RankStart));
        UiScene.Run(0.1f);
        Assert.Equal(1, m_audio.Played(SoundNames.RankStart));
        Assert.True(m_effect.RankFlying);
        // The badge in the air is already the new score's; the record, which the counter shows, changes when it lands.
        Assert.Equal(UiIcons.RankTierForScore(newScore), m_effect.RankFlightIcon);
        Assert.Equal(190, m_scene.Player.rankScore);

        // One second on the spot, then the flight of MoveTime.
        UiScene.Run(1.55f);
        Assert.False(m_effect.RankFlying);
        Assert.Equal(1, m_audio.Played(SoundNames.RankOver));
        Assert.Contains((ResKind.Rank, true), m_bursts);
        // The runs add up to takeOff + 1.6 s, which is the landing itself, so the punch is caught
        // at its beginning; 0.25 s later it must have settled.
        Assert.NotEqual(0f, m_effect.RankPunch);
        Assert.Equal(newScore, m_scene.Player.rankScore);

        UiScene.Run(0.25f);
        Assert.Equal(0f, m_effect.RankPunch);
        Assert.Equal(newScore, m_scene.Player.rankScore);
    }

    [Fact]
    public void DisposingMidCountSilencesTheRattle()
    {
        m_scene.Publish(Reward(coin: 100, icons: 40));
        // One second is inside the count, which lasts from 0.8 s to about 1.485 s.
        UiScene.Run(1f);
        Assert.True(m_effect.coinAudioPerfab.isPlaying);

        // Dispose runs the effect's disposal again after the test, so a second call has to be
        // harmless.
        m_effect.Dispose();

        Assert.False(m_effect.coinAudioPerfab.isPlaying);
    }
}
