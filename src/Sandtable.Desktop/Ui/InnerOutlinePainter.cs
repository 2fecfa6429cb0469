/*
 * Draws a glowing outline inside a widget's rectangle, using a shader when there is one and a
 * plain rounded outline otherwise. Draw skips invisible outlines, asks Load for the shader, sets
 * the uniforms for this widget and stretches one white texel over the rectangle. Load tries once
 * and remembers the outcome; Dispose releases what it loaded, while the graphics context still
 * exists.
 */
using System.Numerics;
using Raylib_cs;
using Sandtable.Engine;
using Sandtable.Engine.Ui;
using Sandtable.Game.Render;
using Sandtable.Game.Ui.Hud;

namespace Sandtable.Desktop.Ui;

/// <summary>
/// Draws an <see cref="InnerOutlineImage"/> with the interface outline shader, handing it the
/// widget's material float "_InnerOutlineAlpha". The shader is loaded on first use; if it cannot
/// be, a plain outline of the same transparency stands in.
/// </summary>
internal sealed class InnerOutlinePainter : IDisposable
{
    private Shader m_shader;
    private Texture2D m_white;
    /// <summary>
    /// Both flags false means loading has not been tried, or Dispose has run; they are not true
    /// together.
    /// </summary>
    private bool m_loaded;
    private bool m_failed;
    private int m_sizeLoc, m_radiusLoc, m_widthLoc, m_colourLoc, m_alphaLoc;

    public void Draw(InnerOutlineImage glow, UiRect r, float scale, float alpha)
    {
        float outline = glow.material.GetFloat(UIMaterialProp.InnerOutlineAlpha);
        // An opacity of 0.004 is about one step in 255. Testing before Load means a hidden outline
        // never triggers shader loading.
        if (outline <= 0.004f || r.Width < 1f || r.Height < 1f)
            return;
        var colour = Shapes.ToColor(glow.Color, alpha);
        if (!Load())
        {
            // The line is 0.4 of the scaled glow width but at least one pixel: 10 gives 4, and 2
            // gives 1 instead of 0.8.
            Shapes.RoundedOutline(r, glow.CornerRadius * scale, MathF.Max(1f, glow.GlowWidth * scale * 0.4f), colour with { A = (byte)(colour.A * outline) });
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(m_shader);
        // Uniforms change at once while quads wait in the batch, so each widget needs its own
        // begin and end; sharing one pair would draw several with the last values.
        Raylib.SetShaderValue(m_shader, m_sizeLoc, new Vector2(r.Width, r.Height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(m_shader, m_radiusLoc, glow.CornerRadius * scale, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(m_shader, m_widthLoc, glow.GlowWidth * scale, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(m_shader, m_colourLoc, new Vector4(colour.R / 255f, colour.G / 255f, colour.B / 255f, colour.A / 255f), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(m_shader, m_alphaLoc, outline, ShaderUniformDataType.Float);
        // The source covers the whole texel, so texture coordinates run from 0 to 1 across the
        // box, and boxSize supplies its pixel size.
        Raylib.DrawTexturePro(m_white, new Rectangle(0f, 0f, 1f, 1f), new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
    }

    private bool Load()
    {
        if (m_loaded || m_failed)
            return m_loaded;
        try
        {
            string vs = Render.InstancedSoldierRenderer.ShaderSource("ui_outline.vs");
            string fs = Render.InstancedSoldierRenderer.ShaderSource("ui_outline.fs");
            m_shader = Raylib.LoadShaderFromMemory(vs, fs);
            if (!Raylib.IsShaderValid(m_shader))
                throw new InvalidOperationException("the interface outline shader did not compile");
            m_sizeLoc = Raylib.GetShaderLocation(m_shader, "boxSize");
            m_radiusLoc = Raylib.GetShaderLocation(m_shader, "cornerRadius");
            m_widthLoc = Raylib.GetShaderLocation(m_shader, "glowWidth");
            m_colourLoc = Raylib.GetShaderLocation(m_shader, "glowColour");
            // The material property's name doubles as the uniform's name, so renaming the constant
            // means renaming it in the shader.
            m_alphaLoc = Raylib.GetShaderLocation(m_shader, UIMaterialProp.InnerOutlineAlpha);
            Raylib_cs.Image white = Raylib.GenImageColor(1, 1, Color.White);
            m_white = Raylib.LoadTextureFromImage(white);
            Raylib.UnloadImage(white);
            m_loaded = true;
        }
        catch (InvalidOperationException e)
        {
            Log.Error("Button glow drawn without its shader: " + e.Message);
            m_failed = true;
        }
        return m_loaded;
    }

    public void Dispose()
    {
        if (!m_loaded)
            return;
        Raylib.UnloadShader(m_shader);
        Raylib.UnloadTexture(m_white);
        m_loaded = false;
    }
}
