using System.Numerics;
using Raylib_cs;
using Sandtable.Desktop.Ui;
using Sandtable.Engine.Ui;
using Image = Sandtable.Engine.Ui.Image;

namespace Sandtable.Desktop.Tests.Ui;

/// <summary>
/// Every kind of widget drawn where a dialog's pop-in takes it: no size at all, one canvas unit,
/// thinner than its outline, and on the way up from scale 0. Any of these may draw nothing, but
/// none may throw.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TinyWidgetDrawingTests
{
    public static TheoryData<float, float> Sizes => new()
    {
        { 0f, 0f }, { 1f, 1f }, { 0f, 80f }, { 80f, 0f }, { 1f, 80f }, { 80f, 1f }, { 6f, 6f }, { 12f, 30f },
    };

    [Fact]
    public void ABoxWithNoAreaHasNoCornerRadius()
    {
        Assert.Equal(0f, Shapes.EffectiveRadius(new UiRect(0f, 0f, 0f, 0f), 20f));
        Assert.Equal(0f, Shapes.EffectiveRadius(new UiRect(0f, 0f, 40f, -6f), 20f));
        Assert.Equal(0f, Shapes.EffectiveRadius(new UiRect(0f, 0f, float.NaN, 10f), 20f));
        Assert.Equal(0f, Shapes.Interior(new UiRect(5f, 5f, -3f, 10f), 8f).Width);
        Assert.Equal(3f, Shapes.EffectiveRadius(new UiRect(0f, 0f, 6f, 40f), 20f));
    }

    [DisplayTheory]
    [MemberData(nameof(Sizes))]
    public void EveryWidgetKindDrawsAtATinySize(float width, float height)
    {
        using var window = new HiddenWindow();
        var canvas = new UiCanvas(540, 960);
        var root = canvas.Root.Add(new Panel("Root"));
        root.Stretch();
        foreach (var widget in AllKinds())
        {
            widget.Size = new Vector2(width, height);
            root.Add(widget);
        }
        window.Draw(canvas);
        // A pressed button draws its face sunk onto a lip taller than the face.
        canvas.PointerDown(1, root.Children[0].CanvasRect.Center);
        canvas.Update(0.05f);
        window.Draw(canvas);
    }

    [DisplayFact]
    public void EveryWidgetKindDrawsWhileScalingThroughNothing()
    {
        using var window = new HiddenWindow();
        var canvas = new UiCanvas(540, 960);
        var dialog = canvas.Root.Add(new Image("Dialog") { Shape = ImageShape.RoundedRect, CornerRadius = 40f, Shadow = true, LineWidth = 6f });
        dialog.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 900f));
        float y = -380f;
        foreach (var widget in AllKinds())
        {
            widget.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(600f, 60f));
            dialog.Add(widget);
            y += 62f;
        }
        // Steps as a fast frame rate or a fixed-step run would take them through a back ease,
        // which overshoots past both ends: below nothing as well as above full size.
        for (float scale = -0.1f; scale <= 1.1f; scale += MathF.Abs(scale) < 0.02f ? 0.0005f : 0.01f)
        {
            dialog.Scale = new Vector2(scale, scale);
            window.Draw(canvas);
        }
    }

    private static IEnumerable<Widget> AllKinds()
    {
        yield return new Button("Go", ButtonLook.Primary, "Button");
        yield return new Button("No", ButtonLook.Danger, "Disabled") { Interactable = false };
        yield return new Button("", ButtonLook.Secondary, "Square") { CornerRadius = 200f };
        foreach (ImageShape shape in Enum.GetValues<ImageShape>())
            yield return new Image(shape.ToString()) { Shape = shape, CornerRadius = 30f, LineWidth = 8f, Shadow = true, Icon = UiIcon.Coin };
        yield return new Text("Label") { Outline = true, Shadow = true, ShrinkToFit = true };
        yield return new Text("two\nlines") { ShrinkToFit = true };
        yield return new FillBar("Empty") { Value = 0f };
        yield return new FillBar("Some") { Value = 0.3f };
        yield return new FillBar("Full") { Value = 1f };
        yield return new Slider("Slider") { Value = 0.5f };
        var list = new ScrollList("List");
        list.AddItem(new Button("Item", ButtonLook.Confirm)).Size = new Vector2(200f, 80f);
        yield return list;
        var panel = new Panel("Panel");
        panel.Add(new Image("Inside") { Shape = ImageShape.RoundedRect, CornerRadius = 12f, LineWidth = 3f }).Stretch();
        yield return panel;
    }

    /// <summary>Draws on the assembly's one window, on its thread; the built-in font is enough to lay out text.</summary>
    private sealed class HiddenWindow : IDisposable
    {
        private UiRenderer? m_renderer;

        public HiddenWindow() => SharedWindow.Run(() => m_renderer = new UiRenderer(Raylib.GetFontDefault()));

        public void Draw(UiCanvas canvas) => SharedWindow.Run(() =>
        {
            canvas.Layout();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            m_renderer!.Draw(canvas);
            Raylib.EndDrawing();
        });

        public void Dispose() => SharedWindow.Run(() => m_renderer?.Dispose());
    }
}
