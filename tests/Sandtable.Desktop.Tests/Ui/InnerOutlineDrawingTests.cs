/*
 * Draws a white glow over a black rectangle at three strengths and reads the pixels back to check
 * how bright the inner edge gets. The test hands its body to the shared window's thread, where one
 * renderer, canvas and glow serve all three frames. Edge sets the glow's alpha, draws a frame and
 * samples it, and the assertions then compare the results.
 */
using System.Numerics;
using Raylib_cs;
using Sandtable.Desktop.Ui;
using Sandtable.Engine.Ui;
using Sandtable.Game.Render;
using Sandtable.Game.Ui.Hud;
using Image = Sandtable.Engine.Ui.Image;

namespace Sandtable.Desktop.Tests.Ui;

/// <summary>The breathing button glow reaches the screen through the outline shader's "_InnerOutlineAlpha".</summary>
[Collection(WindowCollection.Name)]
public sealed class InnerOutlineDrawingTests
{
    [DisplayFact]
    public void The_glow_lights_the_inner_edge_as_bright_as_the_material_says_and_leaves_the_middle_alone() =>
        SharedWindow.Run(GlowLightsTheInnerEdge);

    private static void GlowLightsTheInnerEdge()
    {
        var renderer = new UiRenderer(Raylib.GetFontDefault());
        try
        {
            var canvas = new UiCanvas(540, 960);
            var face = canvas.Root.Add(new Image("Face") { Shape = ImageShape.Rect, Color = new UiColor(0, 0, 0, 255) });
            face.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 300f));
            var glow = face.Add(new InnerOutlineImage("Glow") { Color = UiColor.White, CornerRadius = 40f, GlowWidth = 30f });
            glow.Stretch();

            int Edge(float alpha, out int middle)
            {
                glow.material.SetFloat(UIMaterialProp.InnerOutlineAlpha, alpha);
                canvas.Layout();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                renderer.Draw(canvas);
                // Raylib queues its draws, so they are flushed here to be in the picture, and the
                // read comes before EndDrawing swaps the buffers.
                Rlgl.DrawRenderBatchActive();
                Raylib_cs.Image shot = Raylib.LoadImageFromScreen();
                Raylib.EndDrawing();
                try
                {
                    // 540 × 960 shows the canvas at half size: the face spans x 120..420, y 405..555.
                    var rect = canvas.CanvasToWindow(face.CanvasRect);
                    // Two pixels below the top edge lies within the glow, whose 30 canvas units
                    // come to 15 pixels at half size.
                    int x = (int)rect.Center.X, top = (int)rect.Y;
                    middle = Raylib.GetImageColor(shot, x, (int)rect.Center.Y).R;
                    return Raylib.GetImageColor(shot, x, top + 2).R;
                }
                finally
                {
                    Raylib.UnloadImage(shot);
                }
            }

            int off = Edge(0f, out int middleOff);
            int half = Edge(0.5f, out _);
            int full = Edge(1f, out int middleFull);
            Assert.Equal(0, off);
            Assert.InRange(full, 150, 255);
            // Half alpha need not give exactly half the brightness: with full at 200, anything
            // from 50 to 150 passes.
            Assert.InRange(half, full / 4, full * 3 / 4);
            Assert.Equal(middleOff, middleFull);
        }
        finally
        {
            renderer.Dispose();
        }
    }
}
