using System.Numerics;
using Sandtable.Desktop.Ui;
using Sandtable.Engine.Ui;

namespace Sandtable.Desktop.Tests;

/// <summary>The layout check on noted frames made by hand: what it calls broken and what it leaves alone.</summary>
public sealed class LayoutCheckTests
{
    private static UiCanvas Canvas()
    {
        var canvas = new UiCanvas(540, 960);
        canvas.SetWindowSize(540, 960);
        return canvas;
    }

    [Fact]
    public void TwoTextsRunningIntoEachOtherAndAButtonOutOfTheWindowAreFound()
    {
        var canvas = Canvas();
        var screen = canvas.Root.Add(new Widget("Screen"));
        var a = screen.Add(new Text("Reinforcements", "a"));
        var b = screen.Add(new Text("Recruiting banner", "b"));
        var edge = screen.Add(new Button("X", ButtonLook.Danger, "edge"));
        var ink = new List<(Widget, UiRect)> { (a, new(10, 10, 200, 30)), (b, new(150, 20, 200, 30)), (edge, new(500, 10, 60, 60)) };

        var problems = LayoutCheck.Find(canvas, ink);

        Assert.Equal(2, problems.Count);
        Assert.Contains(problems, p => p.Contains("text a \"Reinforcements\" runs into text b", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("button edge", StringComparison.Ordinal) && p.Contains("leaves the window", StringComparison.Ordinal));
    }

    [Fact]
    public void ALabelOnItsButtonABadgeOnItsTileAndWhatADialogOrAPanelCoversAreNotFaults()
    {
        var canvas = Canvas();
        var home = canvas.Root.Add(new Widget("Home"));
        var tile = home.Add(new Widget("Tile"));
        var button = tile.Add(new Button("Gold box", ButtonLook.Primary, "tileButton"));
        var badge = tile.Add(new Image("badge") { Shape = ImageShape.Circle });
        var count = badge.Add(new Text("2", "count"));
        var under = home.Add(new Text("under the panel", "under"));
        var panel = home.Add(new Panel("Cards") { Color = UiColor.White });
        var hidden = home.Add(new Text("under the dialog", "hidden"));
        var dialog = canvas.Root.Add(new Widget("Dialog"));
        dialog.Add(Panel.Backdrop());
        var title = dialog.Add(new Text("Settings", "title"));
        var ink = new List<(Widget, UiRect)>
        {
            (button, new(10, 300, 180, 180)), (button.Label, new(40, 380, 120, 30)), (count, new(170, 290, 20, 24)),
            (under, new(200, 600, 100, 30)), (panel, new(150, 550, 300, 200)), (hidden, new(100, 100, 200, 30)),
            (title, new(100, 100, 200, 30)),
        };

        Assert.Empty(LayoutCheck.Find(canvas, ink));
    }
}
