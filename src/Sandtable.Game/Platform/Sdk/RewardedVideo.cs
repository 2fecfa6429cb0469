using System.Collections;
using Sandtable.Engine;
using Sandtable.Engine.Routines;

namespace Sandtable.Game.Platform.Sdk;

/// <summary>
/// The rewarded-video stand-in. A load takes <see cref="LoadSeconds"/> of real time; a shown video
/// plays for <see cref="PlaySeconds"/> and then reports the reward from a thread-pool thread, as a
/// real advertising SDK may; closing it early earns nothing. After every video the next one loads
/// by itself. Clocks are the engine's unscaled time, so pausing the game does not stop a video.
/// </summary>
public sealed class RewardedVideo
{
    public const float LoadSeconds = 1f;
    public const float PlaySeconds = 5f;

    private readonly RoutineScheduler m_scheduler;
    private Routine? m_routine;
    private VideoState m_state;
    private float m_remaining;

    public RewardedVideo(AdMode mode, RoutineScheduler? scheduler = null)
    {
        Mode = mode;
        m_scheduler = scheduler ?? RoutineScheduler.Main;
    }

    public AdMode Mode { get; }

    public VideoState State => m_state;

    /// <summary>Seconds of the playing video still to run; 0 when none plays.</summary>
    public float Remaining => m_remaining;

    /// <summary>Played share of the running video, 0 to 1.</summary>
    public float Progress => m_state == VideoState.Playing ? 1f - m_remaining / PlaySeconds : 0f;

    public event Action<string>? Loaded;

    /// <summary>Raised on a background thread once the video has played to its end.</summary>
    public event Action<string, string, double>? RewardEarned;

    /// <summary>Raised on the main thread when a video stops, earned or not.</summary>
    public event Action<string>? Closed;

    /// <summary>A video began playing (the overlay comes up).</summary>
    public event Action? Started;

    public bool IsReady => Mode == AdMode.Instant || m_state == VideoState.Ready;

    /// <summary>Starts a load unless one runs, a video is ready or one plays.</summary>
    public void Load()
    {
        if (Mode == AdMode.Never || m_state != VideoState.Empty)
            return;
        if (Mode == AdMode.Instant)
        {
            m_state = VideoState.Ready;
            Loaded?.Invoke("instant");
            return;
        }
        m_state = VideoState.Loading;
        m_routine = m_scheduler.Start(LoadRoutine());
    }

    /// <summary>Plays the ready video; false when none is ready.</summary>
    public bool Show()
    {
        if (!IsReady)
            return false;
        if (Mode == AdMode.Instant)
        {
            Reward();
            Closed?.Invoke("instant");
            return true;
        }
        m_state = VideoState.Playing;
        m_remaining = PlaySeconds;
        m_routine = m_scheduler.Start(PlayRoutine());
        Started?.Invoke();
        return true;
    }

    /// <summary>The player closed the video before its end: no reward.</summary>
    public void Close()
    {
        if (m_state != VideoState.Playing)
            return;
        m_routine?.Stop();
        Finish();
    }

    private IEnumerator LoadRoutine()
    {
        yield return new WaitForSecondsRealtime(LoadSeconds);
        m_routine = null;
        m_state = VideoState.Ready;
        Loaded?.Invoke("video");
    }

    private IEnumerator PlayRoutine()
    {
        while (m_remaining > 0f)
        {
            yield return null;
            m_remaining = Math.Max(0f, m_remaining - Time.UnscaledDeltaTime);
        }
        Reward();
        Finish();
    }

    private void Finish()
    {
        m_routine = null;
        m_remaining = 0f;
        m_state = VideoState.Empty;
        Closed?.Invoke("video");
        Load();
    }

    private void Reward()
    {
        var handler = RewardEarned;
        if (handler != null)
            ThreadPool.QueueUserWorkItem(_ => handler("video", "reward", 1.0));
    }
}
