using Sandtable.Engine;
using Sandtable.Engine.Ui;

namespace Sandtable.Game.Platform;

/// <summary>
/// Keeps a screen's advertisement button in step with the video's readiness: it asks at every
/// fixed time step and reports only changes (and the first answer). Add it to the screen's tree:
/// <c>root.Add(new AdReadinessWatch(() => sdk.HasRewardedVideo(), ready => button.Active = ready))</c>.
/// </summary>
public sealed class AdReadinessWatch : Widget
{
    private readonly Func<bool> m_ready;
    private readonly Action<bool> m_changed;
    private float m_sinceStep = float.PositiveInfinity;
    private bool? m_last;

    public AdReadinessWatch(Func<bool> ready, Action<bool> changed, string name = "AdReadinessWatch") : base(name)
    {
        m_ready = ready ?? throw new ArgumentNullException(nameof(ready));
        m_changed = changed ?? throw new ArgumentNullException(nameof(changed));
        BlocksRaycasts = false;
    }

    /// <summary>The readiness of the SDK service in the player context; false when there is none.</summary>
    public static Func<bool> FromPlayerContext()
    {
        var sdk = Sandtable.Engine.Mvvm.Context.GetContext(Shell.Launcher.PlayerContextName)?.GetService<IThirdPartSDKService>();
        return sdk == null ? static () => false : sdk.HasRewardedVideo;
    }

    /// <summary>Asks now, whatever the step; a screen calls it as it opens so the button is right at once.</summary>
    public void Poll()
    {
        m_sinceStep = 0f;
        bool ready = m_ready();
        if (m_last == ready)
            return;
        m_last = ready;
        m_changed(ready);
    }

    /// <summary>Forgets the last answer, so the next poll reports whatever it finds.</summary>
    public void Reset() => m_last = null;

    protected override void Update(float deltaTime)
    {
        m_sinceStep += deltaTime;
        if (m_sinceStep >= Time.FixedDeltaTime)
            Poll();
    }
}
