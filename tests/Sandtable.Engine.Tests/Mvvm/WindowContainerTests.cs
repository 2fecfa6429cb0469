/*
 * Checks the window stack: the order of lifecycle hooks, which window is current, and how windows
 * are built from templates. `RecordingWindow` turns each hook call into a string, so a test can
 * compare whole event sequences or just the tail. Windows are added to a `WindowContainer`, then
 * shown, hidden or dismissed, and the container must keep the topmost visible window activated.
 * The last tests cover `ViewLocator`, which creates windows by path, and `GlobalWindowManager`,
 * which hands out containers by name.
 */
using Sandtable.Engine.Mvvm;

namespace Sandtable.Engine.Tests.Mvvm;

public class WindowContainerTests
{
    private sealed class RecordingWindow : Window
    {
        public List<string> Events { get; } = new();

        /// <summary>
        /// The flag goes into the text, so a test can tell which call created the window:
        /// `create:True` or `create:False`.
        /// </summary>
        protected override void OnCreate(bool ignoreAnimation) => Events.Add($"create:{ignoreAnimation}");

        protected override void OnShow(bool ignoreAnimation) => Events.Add("show");

        protected override void OnHide(bool ignoreAnimation) => Events.Add("hide");

        protected override void OnActivated() => Events.Add("activated");

        protected override void OnDeactivated() => Events.Add("deactivated");

        protected override void OnDispose() => Events.Add("dispose");
    }

    [Fact]
    public void ShowCreatesOnceAndTheTopVisibleWindowIsActivated()
    {
        var container = new WindowContainer("MAIN");
        var main = new RecordingWindow { Name = "main" };
        var dialog = new RecordingWindow { Name = "dialog" };
        container.Add(main);
        // Created explicitly here, so the following `Show` must not create it again; the list
        // holds a single create entry.
        main.Create(ignoreAnimation: true);
        main.Show(ignoreAnimation: true);
        Assert.Equal(["create:True", "show", "activated"], main.Events);

        container.Add(dialog);
        // No `Create` call comes first, so `Show` does it and passes its own flag on, giving
        // `create:False`.
        dialog.Show(ignoreAnimation: false);
        Assert.Same(dialog, container.Current);
        Assert.Equal(["create:False", "show", "activated"], dialog.Events);
        // Showing the dialog takes activation away from the window beneath without hiding it: its
        // last event is a deactivation, not a hide.
        Assert.Equal("deactivated", main.Events[^1]);

        dialog.Dismiss();
        // The order matters: the window is hidden and deactivated before it is disposed, so the
        // earlier hooks still run on a live window.
        Assert.Equal(["hide", "deactivated", "dispose"], dialog.Events[^3..]);
        Assert.True(dialog.Dismissed);
        Assert.Null(dialog.Container);
        Assert.Same(main, container.Current);
        Assert.Equal("activated", main.Events[^1]);
        Assert.Equal(1, container.Count);
    }

    [Fact]
    public void HidingTheTopWindowActivatesTheOneBelowAndShowingBringsItBack()
    {
        var container = new WindowContainer("MAIN");
        var bottom = new RecordingWindow();
        var top = new RecordingWindow();
        container.Add(bottom);
        bottom.Show(true);
        container.Add(top);
        top.Show(true);
        // Hiding keeps the window usable, unlike dismissing: it is shown again below without
        // another `Add`.
        top.Hide();
        Assert.Same(bottom, container.Current);
        Assert.False(top.Activated);
        // Showing the bottom one again puts it on top of the stack.
        top.Show(true);
        bottom.Show(true);
        Assert.Same(bottom, container.Current);
        Assert.Same(bottom, container.Windows[^1]);
        // Being covered changes only activation; the window underneath remains visible.
        Assert.True(top.Visible);
        Assert.False(top.Activated);
    }

    [Fact]
    public void DismissedWindowIgnoresFurtherCallsAndCannotBeReopened()
    {
        var container = new WindowContainer("MAIN");
        var window = new RecordingWindow();
        int dismissed = 0;
        window.WindowDismissed += _ => dismissed++;
        container.Add(window);
        window.Show(true);
        window.Dismiss();
        // The repeated dismiss and the later show must be silent no-ops, so the event count stays
        // at 1. Only adding the window to a container again throws.
        window.Dismiss();
        window.Show(true);
        Assert.Equal(1, dismissed);
        Assert.False(window.Visible);
        Assert.Throws<InvalidOperationException>(() => container.Add(window));
        Assert.Equal(0, container.Count);
    }

    [Fact]
    public void ViewLocatorBuildsRegisteredTemplatesAndReportsMissingOnes()
    {
        var errors = new List<string>();
        // Keeps only the locator's own errors, so other log output cannot change the count of two
        // checked below.
        using var sink = Log.AddSink((level, text) =>
        {
            if (level == LogLevel.Error && text.StartsWith("ViewLocator"))
                errors.Add(text);
        });
        var locator = new ViewLocator();
        locator.Register("UI/Test", () => new RecordingWindow());
        locator.Register("UI/Plain", () => new View());
        var container = new WindowContainer("MAIN");

        var first = locator.LoadWindow<RecordingWindow>(container, "UI/Test");
        var second = locator.LoadWindow<RecordingWindow>(container, "UI/Test");
        Assert.NotNull(first);
        // The factory runs on each load, so two loads of one path give two separate windows in the
        // container.
        Assert.NotSame(first, second);
        Assert.Same(container, first.Container);
        Assert.Equal("UI/Test", first.Name);
        Assert.Equal(2, container.Count);

        Assert.Null(locator.LoadWindow<RecordingWindow>(container, "UI/Missing"));
        // The path is registered, but its factory makes a plain `View`, not the requested window
        // type. That gives null and an error, just as the unknown path does, and adds nothing to
        // the container.
        Assert.Null(locator.LoadWindow<RecordingWindow>(container, "UI/Plain"));
        Assert.NotNull(locator.LoadView<View>("UI/Plain"));
        Assert.Equal(2, errors.Count);
        Assert.Equal(2, container.Count);
    }

    [Fact]
    public void GlobalManagerKeepsOneContainerPerName()
    {
        var manager = new GlobalWindowManager();
        // A second create with the same name returns the existing container instead of replacing
        // it, while looking up an unknown name gives null and creates nothing.
        Assert.Same(manager.CreateContainer("MAIN"), manager.CreateContainer("MAIN"));
        Assert.Null(manager.GetContainer("OTHER"));
        Assert.Single(manager.Containers);
    }
}
