/*
 * Checks which animation roles a view or window accepts and when a window plays them as it is
 * shown, covered, uncovered, hidden or dismissed. Probe stands in as an animation that ends only
 * on request, which lets a test stop in the middle of a play. Dialog and reward animations run for
 * real on the default tween manager, and time passes for them only through Frames.
 */
using System.Numerics;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Tweens;
using Sandtable.Engine.Ui;

namespace Sandtable.Engine.Tests.Mvvm;

public sealed class AnimationRoleTests
{
    /// <summary>
    /// The test framework builds a new instance for each test, so each begins with a newly reset
    /// default manager, and Frames advances that same one.
    /// </summary>
    private readonly TweenManager m_tweens = TweenManager.ResetDefault();

    /// <summary>
    /// Passes count times dt seconds in equal steps, so 21 frames at the default 0.05 make 1.05
    /// seconds.
    /// </summary>
    private void Frames(int count, float dt = 0.05f)
    {
        for (int i = 0; i < count; i++)
            m_tweens.Update(dt, dt);
    }

    /// <summary>Records each play with its role; ends when told to.</summary>
    private sealed class Probe : IViewAnimation
    {
        public readonly List<AnimationType> played = new();
        public readonly List<AnimationType> registered = new();
        /// <summary>
        /// The callback of the latest play, null until the first one. Calling it is how a test
        /// finishes the animation.
        /// </summary>
        public Action? end;
        public int kills;

        /// <summary>
        /// Reports the start at once but only stores the end, so the window stays in its animating
        /// state until the test calls it.
        /// </summary>
        public void Play(AnimationType role, Action? started, Action? ended)
        {
            played.Add(role);
            started?.Invoke();
            end = ended;
        }

        public void OnRegistered(View view, AnimationType role) => registered.Add(role);

        public void Kill() => kills++;
    }

    /// <summary>
    /// A null canvas makes a window that is drawn nowhere, which one test below relies on.
    /// </summary>
    private sealed class Sheet(UiCanvas? canvas) : UiWindow(canvas)
    {
        /// <summary>
        /// Null until Build has run, so a test that needs the panel before showing the window must
        /// call Create first.
        /// </summary>
        public Panel Panel { get; private set; } = null!;

        protected override void Build(Widget root) => Panel = root.Add(new Panel { Size = new Vector2(600f, 800f) });
    }

    /// <summary>
    /// The last two rows cast 4 and -1, values outside the four named roles, and expect them to be
    /// refused everywhere.
    /// </summary>
    public static TheoryData<AnimationType, bool, bool> Roles => new()
    {
        // role, registers on a plain view, registers on a window
        { AnimationType.Entry, true, true },
        { AnimationType.Exit, true, true },
        { AnimationType.Activation, false, true },
        { AnimationType.Deactivation, false, true },
        { (AnimationType)4, false, false },
        { (AnimationType)(-1), false, false },
    };

    [Theory]
    [MemberData(nameof(Roles))]
    public void ActivationRolesRegisterOnWindowsOnlyAndAnotherRoleNowhere(AnimationType role, bool onView, bool onWindow)
    {
        var view = new View();
        var window = new Window();
        var probe = new Probe();

        // The return value says whether the registration took. The lookups below must agree with
        // it, giving null after a refusal.
        Assert.Equal(onView, view.SetAnimation(role, probe));
        Assert.Equal(onWindow, window.SetAnimation(role, probe));

        Assert.Equal(onView ? probe : null, view.GetAnimation(role));
        Assert.Equal(onWindow ? probe : null, window.GetAnimation(role));
        // Only a registration that took tells the animation about it.
        Assert.Equal((onView ? 1 : 0) + (onWindow ? 1 : 0), probe.registered.Count);
        // A registration must fill its own slot only: after Entry is set, the other three still
        // read null.
        foreach (AnimationType other in new[] { AnimationType.Entry, AnimationType.Exit, AnimationType.Activation, AnimationType.Deactivation })
        {
            if (other != role)
                Assert.Null(window.GetAnimation(other));
        }
    }

    [Fact]
    public void AWindowCoveredByAnotherPlaysItsDeactivationAndOnTopAgainItsActivation()
    {
        var canvas = new UiCanvas();
        var container = new WindowContainer("MAIN");
        var below = new Sheet(canvas);
        var activation = new Probe();
        var deactivation = new Probe();
        below.SetAnimation(AnimationType.Activation, activation);
        below.SetAnimation(AnimationType.Deactivation, deactivation);
        container.Add(below);

        below.Show(false);
        Assert.Equal([AnimationType.Activation], activation.played);
        Assert.Equal(AnimationType.Activation, below.Animating);
        // Finishing the play is what clears Animating. Otherwise the next check could not tell the
        // deactivation from an activation still running.
        activation.end!();
        Assert.Null(below.Animating);

        var top = new Sheet(canvas);
        container.Add(top);
        // Showing a second window in the same container covers the first, and that alone starts
        // the deactivation.
        top.Show(false);
        Assert.Equal([AnimationType.Deactivation], deactivation.played);
        Assert.Equal(AnimationType.Deactivation, below.Animating);

        // Uncovered before its deactivation ended: the activation takes over.
        int kills = deactivation.kills;
        // The deactivation's end was never called, so it is still running when the cover goes. It
        // must be killed exactly once, counted from the value read just before, and the activation
        // then plays a second time.
        top.Dismiss();
        Assert.Equal(kills + 1, deactivation.kills);
        Assert.Equal(2, activation.played.Count);
        Assert.Equal(AnimationType.Activation, below.Animating);

        // Going away plays no deactivation.
        below.Dismiss();
        Assert.Single(deactivation.played);
    }

    [Fact]
    public void AWindowShownOnItsOwnIsActivatedAndPlaysItsActivation()
    {
        // No container is involved here, so showing and hiding alone must switch the activated
        // state.
        var lone = new Sheet(new UiCanvas());
        var probe = new Probe();
        lone.SetAnimation(AnimationType.Activation, probe);

        lone.Show(false);
        Assert.True(lone.Activated);
        Assert.Equal([AnimationType.Activation], probe.played);
        lone.Hide();
        Assert.False(lone.Activated);
    }

    [Fact]
    public void AWindowDrawnNowhereOrHiddenPlaysNoActivationRoles()
    {
        var container = new WindowContainer("MAIN");
        var nowhere = new Sheet(null);
        var probe = new Probe();
        nowhere.SetAnimation(AnimationType.Activation, probe);
        // One probe serves both roles, so a single empty list proves that neither was played.
        nowhere.SetAnimation(AnimationType.Deactivation, probe);
        container.Add(nowhere);
        nowhere.Show(false);
        nowhere.Hide();
        Assert.Empty(probe.played);
        Assert.True(nowhere.Activated == false);
    }

    [Fact]
    public void ADialogAnimationInAnActivationRoleEndsAtOnceWithItsSound()
    {
        var root = new Widget();
        var panel = root.Add(new Panel());
        var dialog = new DialogAnimation(root, panel) { Sound = "dialog_sound" };
        var heard = new List<string>();
        // The player is static and outlives the test, so the old one is put back in the finally
        // block even when an assertion fails.
        Action<string>? before = UIAudio.Player;
        UIAudio.Player = heard.Add;
        try
        {
            bool started = false, ended = false;
            ((IViewAnimation)dialog).Play(AnimationType.Activation, () => started = true, () => ended = true);

            // No frame has passed since Play, so both callbacks must have run inside the call
            // itself.
            Assert.True(started && ended);
            Assert.Equal(Vector2.One, panel.Scale);
            Assert.Contains("dialog_sound", heard);
            Assert.False(dialog.Playing);

            // In the entry role it animates and ends with its scale tween.
            ended = false;
            ((IViewAnimation)dialog).Play(AnimationType.Entry, null, () => ended = true);
            Assert.False(ended);
            // Steps 1.05 seconds, enough for the scale tween to finish. Just before, with no time
            // passed, the end must not have been reported.
            Frames(21);
            Assert.True(ended);
        }
        finally
        {
            UIAudio.Player = before;
        }
    }

    [Fact]
    public void ARewardFadeRegisteredForActivationStartsAtItsFromAndFadesWhenTheWindowIsOnTop()
    {
        var canvas = new UiCanvas();
        var container = new WindowContainer("MAIN");
        var sheet = new Sheet(canvas);
        // Builds the panel now, since both animations below take it in their constructors.
        sheet.Create(false);
        var dim = new RewardAnimation(sheet.Panel) { From = 0.5f, To = 1f, Duration = 0.2f };
        var undim = new RewardAnimation(sheet.Panel) { From = 1f, To = 0.5f, Duration = 0.2f };

        sheet.SetAnimation(AnimationType.Activation, dim);
        // Registering for activation already puts the view at From, 0.5, before anything is shown.
        Assert.Equal(0.5f, sheet.Panel.Alpha);
        sheet.SetAnimation(AnimationType.Deactivation, undim);
        // The deactivation role does not move the view when registered.
        Assert.Equal(0.5f, sheet.Panel.Alpha);

        container.Add(sheet);
        sheet.Show(false);
        // Five frames are 0.25 seconds, past the 0.2 second fade, so the alpha has arrived at 1.
        Frames(5);
        Assert.Equal(1f, sheet.Panel.Alpha, 3);
        Assert.Null(sheet.Animating);

        var cover = new Sheet(canvas);
        container.Add(cover);
        cover.Show(false);
        // Two frames are 0.1 seconds, half of the fade from 1 to 0.5, so the alpha must lie
        // strictly between the ends.
        Frames(2);
        // It fades from where it stands, not from its own start value.
        Assert.InRange(sheet.Panel.Alpha, 0.51f, 0.99f);
        // Three more frames bring the total to 0.25 seconds, and the fade is over.
        Frames(3);
        Assert.Equal(0.5f, sheet.Panel.Alpha, 3);
    }
}
